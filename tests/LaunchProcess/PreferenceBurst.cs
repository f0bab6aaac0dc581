using System.Globalization;

/// <summary>The keys and values of the preference burst, known to the writer and to the test that checks them.</summary>
public static class PreferenceBurst
{
    public static string Key(int i) => "key" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value of a few kilobytes that tells its own number, so a torn or swapped value shows.</summary>
    public static string Value(int i) => string.Concat(Enumerable.Repeat(i.ToString("D8", CultureInfo.InvariantCulture) + ";", 400));
}
