using System.Globalization;
using System.Text;

namespace GameServer.Frames;

/// <summary>Makes a value that came from a client safe for one log line: escaped and cut.</summary>
internal static class LogText
{
    /// <summary>Characters of a value kept in a log line.</summary>
    public const int MaxLength = 200;

    /// <summary>
    /// <paramref name="value"/> with control characters and backslashes escaped C-style (so no value can
    /// end a line or pass for an escape), cut after <see cref="MaxLength"/> characters with a note of the rest.
    /// </summary>
    public static string Escape(string value)
    {
        var kept = value.Length > MaxLength ? value.AsSpan(0, MaxLength) : value.AsSpan();
        var text = new StringBuilder(kept.Length + 32);
        foreach (var c in kept)
        {
            switch (c)
            {
                case '\\': text.Append(@"\\"); break;
                case '\n': text.Append(@"\n"); break;
                case '\r': text.Append(@"\r"); break;
                case '\t': text.Append(@"\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    else text.Append(c);
                    break;
            }
        }
        if (value.Length > MaxLength) text.Append(CultureInfo.InvariantCulture, $"... ({value.Length - MaxLength:N0} more characters)");
        return text.ToString();
    }
}
