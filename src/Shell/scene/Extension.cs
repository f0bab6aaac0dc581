using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Loop.Routines;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;

/// <summary>Text helpers, a delayed call and a component stripper for script code.</summary>
public static class Extension
{
    /// <summary><paramref name="s"/> without its text elements of four or more UTF-8 bytes (emoji and other characters beyond the Basic Multilingual Plane).</summary>
    public static string DelIOSEmojiChar(string s) => DelIOSEmojiChar(s, "");

    /// <summary>
    /// <paramref name="s"/> with every text element of four or more UTF-8 bytes replaced by <paramref name="replacestr"/>.
    /// A text element is one character (a surrogate pair counts as one) with the combining marks after it, so an
    /// emoji sequence (skin tone, flag, joined emoji) is replaced character by character.
    /// </summary>
    public static string DelIOSEmojiChar(string s, string replacestr)
    {
        var result = new StringBuilder(s.Length);
        for (var start = 0; start < s.Length;)
        {
            var element = s.AsSpan(start, TextElementLength(s, start));
            if (Encoding.UTF8.GetByteCount(element) < 4) result.Append(element);
            else result.Append(replacestr);
            start += element.Length;
        }
        return result.ToString();
    }

    /// <summary>Calls <paramref name="act"/> after <paramref name="time"/> seconds of the frame clock, in a routine on <paramref name="mb"/>.</summary>
    public static void DoDelay(Behaviour mb, float time, Action act)
    {
        ArgumentNullException.ThrowIfNull(mb);
        ArgumentNullException.ThrowIfNull(act);
        mb.StartRoutine(Delay(time, act));
    }

    /// <summary>
    /// Strips <paramref name="go"/> and its active descendants down to their visuals: every component
    /// but layouts and graphics is destroyed at the end of the frame, and no graphic takes input any more.
    /// <paramref name="mb"/> plays no part.
    /// </summary>
    public static void ClearComponents(Behaviour mb, Node go)
    {
        _ = mb;
        foreach (var component in go.Components.ToArray())
        {
            if (!Survives(component)) EngineObject.Destroy(component);
        }
        var below = new List<Component>();
        go.CollectComponentsInChildren(below, includeInactive: false);
        foreach (var component in below)
        {
            if (!Survives(component)) EngineObject.Destroy(component);
        }
        foreach (var graphic in go.GetComponents<Graphic>()) graphic.ReceivesInput = false;
        var graphics = new List<Graphic>();
        go.CollectComponentsInChildren(graphics, includeInactive: false);
        foreach (var graphic in graphics) graphic.ReceivesInput = false;
    }

    /// <summary>The text forms of the elements (empty for null), each followed by <paramref name="spacer"/>, with every trailing spacer removed.</summary>
    public static string JoinToString<T>(IEnumerable<T> ls, char spacer)
    {
        var result = new StringBuilder();
        foreach (var item in ls) result.Append(item?.ToString()).Append(spacer);
        return result.ToString().TrimEnd(spacer);
    }

    private static int TextElementLength(string s, int start)
    {
        var length = char.IsSurrogatePair(s, start) ? 2 : 1;
        if (!CarriesMarks(CharUnicodeInfo.GetUnicodeCategory(s, start))) return length;
        while (start + length < s.Length && IsCombiningMark(CharUnicodeInfo.GetUnicodeCategory(s, start + length)))
        {
            length += char.IsSurrogatePair(s, start + length) ? 2 : 1;
        }
        return length;
    }

    // Marks after a mark, a control, a format character, an unassigned code point or a lone surrogate stand alone.
    private static bool CarriesMarks(UnicodeCategory category) => !IsCombiningMark(category) && category is not
        (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate);

    private static bool IsCombiningMark(UnicodeCategory category) =>
        category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static IEnumerator Delay(float time, Action act)
    {
        yield return new WaitForSeconds(time);
        act();
    }

    // The node itself is the transform; its layout is the one transform component.
    private static bool Survives(Component component) => component is RectLayout or Graphic;
}
