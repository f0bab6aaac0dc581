using System.Globalization;
using System.Text;

namespace Zandrel.Launch.Manifest;

/// <summary>
/// Turns the \u escapes of JSON text back into the characters themselves, except those JSON must
/// escape (control characters, quote, backslash) and lone surrogates, so text is written as UTF-8
/// as it is ("é", "中", "+", "&amp;", "&lt;", "👍").
/// </summary>
internal static class JsonUnescaper
{
    public static string Unescape(string json)
    {
        if (!json.Contains("\\u", StringComparison.Ordinal)) return json;
        var text = new StringBuilder(json.Length);
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (c != '\\' || i + 1 >= json.Length)
            {
                text.Append(c);
                continue;
            }
            if (json[i + 1] != 'u' || !TryCode(json, i, out var code))
            {
                // Another escape (\" \\ \n ...): kept, both characters at once.
                text.Append(c).Append(json[i + 1]);
                i++;
                continue;
            }
            if (char.IsHighSurrogate(code) && TryCode(json, i + 6, out var low) && char.IsLowSurrogate(low))
            {
                text.Append(code).Append(low);
                i += 11;
            }
            else if (code < ' ' || code is '"' or '\\' || char.IsSurrogate(code))
            {
                text.Append(json, i, 6);
                i += 5;
            }
            else
            {
                text.Append(code);
                i += 5;
            }
        }
        return text.ToString();
    }

    /// <summary>The character of the escape "\uXXXX" at <paramref name="at"/>.</summary>
    private static bool TryCode(string json, int at, out char code)
    {
        code = '\0';
        if (at + 6 > json.Length || json[at] != '\\' || json[at + 1] != 'u') return false;
        if (!ushort.TryParse(json.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        code = (char)value;
        return true;
    }
}
