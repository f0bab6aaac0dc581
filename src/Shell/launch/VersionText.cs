using System.Globalization;

/// <summary>
/// App version texts "major.minor[.build[.revision]]" of decimal numbers; a missing part counts
/// lower than any present one, so 1.2 is lower than 1.2.0.
/// </summary>
public static class VersionText
{
    /// <summary>Parses a version text; false unless it is two to four dot-separated decimal numbers that fit 32 bits.</summary>
    public static bool TryParse(string? text, out System.Version version)
    {
        version = new System.Version();
        if (text is null) return false;
        var parts = text.Split('.');
        if (parts.Length is < 2 or > 4) return false;
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)) return false;
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        version = numbers.Length switch
        {
            2 => new System.Version(numbers[0], numbers[1]),
            3 => new System.Version(numbers[0], numbers[1], numbers[2]),
            _ => new System.Version(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
        return true;
    }

    /// <summary>
    /// Whether <paramref name="candidate"/> is strictly newer than <paramref name="installed"/>;
    /// null when either is not a version text, so no comparison can be made.
    /// </summary>
    public static bool? IsNewer(string? candidate, string? installed)
    {
        if (!TryParse(candidate, out var a) || !TryParse(installed, out var b)) return null;
        return a > b;
    }
}
