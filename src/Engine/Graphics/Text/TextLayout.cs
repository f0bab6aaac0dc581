using System.Numerics;
using System.Text;

namespace Engine.Graphics.Text;

/// <summary>
/// Text laid out in a box: lines broken at line feeds (and, when wrapping, at spaces), aligned,
/// cut to the box's height by the overflow mode, and every glyph placed in pixels from the box's
/// top-left corner. Keeps the caret position of every text index for editing.
/// </summary>
public sealed class TextLayout
{
    private const string Ellipsis = "\u2026";

    // Working lists of a layout in progress, kept between layouts so that laying out again allocates nothing.
    [ThreadStatic] private static List<Unit>? scratchUnits;
    [ThreadStatic] private static List<(int Start, int End)>? scratchSpans;
    [ThreadStatic] private static StringBuilder? scratchText;

    private readonly List<PlacedGlyph> glyphs = [];
    private readonly List<TextLine> lines = [];
    // The caret of every text index and its end: the first caretCount entries; the arrays only grow, so a text that
    // shortens and grows back (a countdown from 10 to 9) lays out again without allocating.
    private float[] caretX = [];
    private int[] caretLine = [];
    private int caretCount;

    /// <summary>A layout of no text yet, to be laid out by <see cref="Rebuild"/>.</summary>
    internal TextLayout()
    {
    }

    /// <summary>The text of all runs, joined.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The placed glyphs, each with its position in pixels from the box's top-left corner.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The shown lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Distance between two lines in pixels.</summary>
    public float LineHeight { get; private set; }

    /// <summary>True when lines were left out because they did not fit the height.</summary>
    public bool IsTruncated { get; private set; }

    /// <summary>The size the shown text takes: the widest line by the height of the lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Pixels a bold run's glyphs are drawn twice apart (and widened by) at a size.</summary>
    public static float BoldOffset(int size) => MathF.Max(1f, MathF.Round(size / 24f));

    /// <summary>Lays out <paramref name="runs"/> by <paramref name="settings"/>.</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, TextSettings settings)
    {
        var layout = new TextLayout();
        layout.Rebuild(runs, LayoutSettings.From(settings));
        return layout;
    }

    /// <summary>Lays this layout out again, in place: its lists and arrays are reused, so a layout of the same text allocates nothing.</summary>
    internal void Rebuild(IReadOnlyList<TextRun> runs, in LayoutSettings settings)
    {
        var units = scratchUnits ??= [];
        var spans = scratchSpans ??= [];
        units.Clear();
        var start = 0;
        for (var run = 0; run < runs.Count; run++)
        {
            foreach (var rune in runs[run].Text.EnumerateRunes())
            {
                units.Add(MakeUnit(start, rune, run, runs[run].Bold, settings));
                start += rune.Utf16SequenceLength;
            }
        }
        for (var i = 1; i < units.Count; i++)
        {
            if (units[i - 1].Glyph is { } a && units[i].Glyph is { } b) units[i] = units[i] with { KernBefore = Font.Kerning(a, b, settings.Size) };
        }

        Text = Joined(runs, Text);
        LineHeight = settings.Font.LineHeight(settings.Size) * settings.LineSpacing;
        BreakLines(units, settings, spans);
        Place(units, spans, settings);
        units.Clear();
        spans.Clear();
    }

    // The runs' texts as one string; the earlier text when it reads the same.
    private static string Joined(IReadOnlyList<TextRun> runs, string earlier)
    {
        if (runs.Count == 1) return runs[0].Text;
        var joined = scratchText ??= new StringBuilder();
        joined.Clear();
        for (var run = 0; run < runs.Count; run++) joined.Append(runs[run].Text);
        var text = joined.Equals(earlier.AsSpan()) ? earlier : joined.ToString();
        joined.Clear();
        return text;
    }

    /// <summary>Where the caret before text index <paramref name="index"/> stands: x and the top of its line, in pixels.</summary>
    public Vector2 CaretPosition(int index)
    {
        if (lines.Count == 0) return Vector2.Zero;
        index = Math.Clamp(index, 0, caretCount - 1);
        return new Vector2(caretX[index], lines[caretLine[index]].Top);
    }

    /// <summary>The text index whose caret position is nearest to a point (pixels from the box's corner).</summary>
    public int IndexAt(Vector2 point)
    {
        if (lines.Count == 0) return 0;
        var line = Math.Clamp((int)MathF.Floor((point.Y - lines[0].Top) / LineHeight), 0, lines.Count - 1);
        var best = lines[line].Start;
        var bestDistance = float.MaxValue;
        for (var i = lines[line].Start; i <= lines[line].End; i++)
        {
            var distance = MathF.Abs(caretX[i] - point.X);
            if (caretLine[i] == line && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static Unit MakeUnit(int index, Rune rune, int run, bool bold, in LayoutSettings settings)
    {
        if (rune.Value == '\n') return new Unit(index, rune.Utf16SequenceLength, run, null, 0, false, true);
        var glyph = settings.Font.GetGlyph(rune.Value, settings.Size);
        var advance = glyph.Advance + (bold ? BoldOffset(settings.Size) : 0);
        return new Unit(index, rune.Utf16SequenceLength, run, glyph, advance, Rune.IsWhiteSpace(rune), false);
    }

    private static void BreakLines(List<Unit> units, in LayoutSettings settings, List<(int Start, int End)> spans)
    {
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var u = 0; u < units.Count; u++)
        {
            var unit = units[u];
            if (unit.IsNewline)
            {
                spans.Add((start, u));
                start = u + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var step = unit.Advance + (u > start ? unit.KernBefore : 0);
            if (settings.Wrap && u > start && !unit.IsSpace && width + step > settings.Width)
            {
                if (lastSpace >= start)
                {
                    spans.Add((start, lastSpace));
                    start = lastSpace + 1;
                }
                else
                {
                    spans.Add((start, u));
                    start = u;
                }
                lastSpace = -1;
                width = Width(units, start, u);
                step = unit.Advance + (u > start ? unit.KernBefore : 0);
            }
            if (unit.IsSpace) lastSpace = u;
            width += step;
        }
        spans.Add((start, units.Count));
    }

    private static float Width(List<Unit> units, int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end; i++) width += units[i].Advance + (i > start ? units[i].KernBefore : 0);
        return width;
    }

    private static float TrimmedWidth(List<Unit> units, int start, int end)
    {
        while (end > start && units[end - 1].IsSpace) end--;
        return Width(units, start, end);
    }

    private void Place(List<Unit> units, List<(int Start, int End)> spans, in LayoutSettings settings)
    {
        var shown = spans.Count;
        if (settings.Overflow != TextOverflow.Overflow && LineHeight > 0)
        {
            shown = Math.Clamp((int)MathF.Floor((settings.Height + 0.01f) / LineHeight), 1, spans.Count);
        }
        IsTruncated = shown < spans.Count;
        Glyph? ellipsis = null;
        if (IsTruncated && settings.Overflow == TextOverflow.Ellipsis)
        {
            ellipsis = settings.Font.GetGlyph(Ellipsis[0], settings.Size);
            var (start, end) = spans[shown - 1];
            while (end > start && TrimmedWidth(units, start, end) + ellipsis.Advance > settings.Width) end--;
            spans[shown - 1] = (start, end);
        }

        var total = shown * LineHeight;
        var top = settings.Vertical switch
        {
            VerticalAlignment.Middle => (settings.Height - total) / 2,
            VerticalAlignment.Bottom => settings.Height - total,
            _ => 0f,
        };
        top = MathF.Round(top);
        var ascent = settings.Font.Ascent(settings.Size);
        // Every index up to caretCount gets its caret below, so arrays at least that long are reused as they are.
        caretCount = Text.Length + 1;
        if (caretX.Length < caretCount)
        {
            caretX = new float[caretCount];
            caretLine = new int[caretCount];
        }
        glyphs.Clear();
        lines.Clear();
        var widest = 0f;

        for (var line = 0; line < shown; line++)
        {
            var (start, end) = spans[line];
            var width = TrimmedWidth(units, start, end) + (line == shown - 1 && ellipsis is not null ? ellipsis.Advance : 0);
            widest = MathF.Max(widest, width);
            var x = MathF.Round(settings.Horizontal switch
            {
                HorizontalAlignment.Center => (settings.Width - width) / 2,
                HorizontalAlignment.Right => settings.Width - width,
                _ => 0f,
            });
            var lineTop = top + line * LineHeight;
            var baseline = MathF.Round(lineTop + ascent);
            var pen = 0f;
            var firstIndex = start < units.Count ? units[start].Index : Text.Length;
            for (var u = start; u < end; u++)
            {
                var unit = units[u];
                if (u > start) pen += unit.KernBefore;
                MarkCaret(unit.Index, unit.Length, x + pen, line);
                if (unit.Glyph is { Page: not null } glyph) glyphs.Add(new PlacedGlyph(glyph, MathF.Round(x + pen) + glyph.OffsetX, baseline + glyph.OffsetY, unit.Run));
                pen += unit.Advance;
            }
            var endIndex = end < units.Count ? units[end].Index : Text.Length;
            MarkCaret(endIndex, 1, x + pen, line);
            if (line == shown - 1 && ellipsis is { Page: not null })
            {
                var run = end > start ? units[end - 1].Run : 0;
                glyphs.Add(new PlacedGlyph(ellipsis, MathF.Round(x + pen) + ellipsis.OffsetX, baseline + ellipsis.OffsetY, run));
            }
            lines.Add(new TextLine(firstIndex, endIndex, x, lineTop, width));
        }
        // Indices of left-out lines (and the end of the text) stand at the end of the last shown line.
        var last = lines.Count > 0 ? lines[^1] : default;
        for (var i = lines.Count > 0 ? last.End + 1 : 0; i < caretCount; i++)
        {
            caretX[i] = last.X + last.Width;
            caretLine[i] = Math.Max(0, lines.Count - 1);
        }
        Size = new Vector2(widest, total);
    }

    private void MarkCaret(int index, int length, float x, int line)
    {
        for (var i = index; i < index + length && i < caretCount; i++)
        {
            caretX[i] = x;
            caretLine[i] = line;
        }
    }

    private readonly record struct Unit(int Index, int Length, int Run, Glyph? Glyph, float Advance, bool IsSpace, bool IsNewline)
    {
        public float KernBefore { get; init; }
    }
}
