/*
 * Checks that Preload.FormatBytes picks a 1024-based unit, rounds to two decimals and drops
 * trailing zeros.
 */
using System.Globalization;

namespace Shell.Tests.launch;

public sealed class FormatBytesTests
{
    /// <summary>
    /// The unit is chosen before rounding: 1048575 / 1024 = 1023.999 rounds to 1024KB and does not
    /// become 1MB. 1034 / 1024 = 1.0098 gives 1.01KB, while 1025 gives 1KB.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0B")]
    [InlineData(1023UL, "1023B")]
    [InlineData(1024UL, "1KB")]
    [InlineData(1536UL, "1.5KB")]
    [InlineData(10240UL, "10KB")]
    [InlineData(1025UL, "1KB")]
    [InlineData(1034UL, "1.01KB")]
    [InlineData(123456789UL, "117.74MB")]
    [InlineData(1048575UL, "1024KB")]
    [InlineData(1048576UL, "1MB")]
    [InlineData(1049599UL, "1MB")]
    [InlineData(1073741823UL, "1024MB")]
    [InlineData(1073741824UL, "1GB")]
    [InlineData(1UL << 40, "1TB")]
    [InlineData(1UL << 50, "1PB")]
    [InlineData(1UL << 60, "1EB")]
    [InlineData(18446744073709551615UL, "16EB")]
    public void FormatsInPowersOf1024WithAtMostTwoDecimals(ulong bytes, string expected)
    {
        Assert.Equal(expected, Preload.FormatBytes(bytes));
    }

    [Fact]
    public void UsesAPointWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give 1,5KB.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1.5KB", Preload.FormatBytes(1536));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
