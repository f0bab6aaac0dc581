using System.Text;

namespace Engine.Graphics.Text;

/// <summary>
/// Splits marked-up text into styled runs. Tags: &lt;b&gt;…&lt;/b&gt; bold,
/// &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; or &lt;color=name&gt;…&lt;/color&gt; colour
/// (names: white, black, red, green, blue, yellow, cyan, magenta, gray, grey, orange). Tags nest;
/// an unknown or malformed tag is shown as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["gray"] = Color.Gray,
        ["grey"] = Color.Gray,
        ["orange"] = new(1, 0.65f, 0),
    };

    /// <summary>The styled runs of <paramref name="markup"/>, in text order.</summary>
    public static List<TextRun> Parse(string markup)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var bold = 0;
        var text = new StringBuilder();
        var i = 0;
        while (i < markup.Length)
        {
            if (markup[i] == '<' && TryTag(markup, i, out var tag, out var length))
            {
                // The text so far keeps the style in force before the tag.
                Flush();
                if (Apply(tag, colors, ref bold))
                {
                    i += length;
                    continue;
                }
            }
            text.Append(markup[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (text.Length == 0) return;
            runs.Add(new TextRun(text.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
            text.Clear();
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string markup) => string.Concat(Parse(markup).Select(r => r.Text));

    private static bool TryTag(string markup, int start, out string tag, out int length)
    {
        var end = markup.IndexOf('>', start + 1);
        tag = end < 0 ? "" : markup[(start + 1)..end];
        length = end < 0 ? 0 : end - start + 1;
        return end > start + 1 && !tag.Contains('<');
    }

    private static bool Apply(string tag, Stack<Color> colors, ref int bold)
    {
        switch (tag.ToLowerInvariant())
        {
            case "b":
                bold++;
                return true;
            case "/b" when bold > 0:
                bold--;
                return true;
            case "/color" when colors.Count > 0:
                colors.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag["color=".Length..].Trim('"', '\'');
            if (Color.TryParseHex(value, out var parsed) || Named.TryGetValue(value, out parsed))
            {
                colors.Push(parsed);
                return true;
            }
        }
        return false;
    }
}
