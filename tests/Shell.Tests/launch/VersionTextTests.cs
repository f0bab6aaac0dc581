/*
 * Pins how VersionText compares dotted version texts: IsNewer answers true or false for two valid
 * texts and null when either one cannot be parsed.
 */
namespace Shell.Tests.launch;

public sealed class VersionTextTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 beats 1.9.9.9. A missing part ranks below zero, which
    /// makes 1.2.0 newer than 1.2 but not the reverse.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("0.9", "1.0.0", false)]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.10", "1.9.9.9", true)]
    [InlineData("2.0.0.1", "2.0.0.0", true)]
    [InlineData("2147483647.0", "1.0", true)]
    public void Newer_means_strictly_greater_with_missing_parts_lowest(string candidate, string installed, bool newer)
    {
        Assert.Equal(newer, VersionText.IsNewer(candidate, installed));
    }

    /// <summary>
    /// A version needs two to four parts made of digits, each within int: 2147483647 passes above,
    /// 2147483648 does not.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1..2")]
    [InlineData("1.x")]
    [InlineData("-1.0")]
    [InlineData("+1.0")]
    [InlineData(" 1.0")]
    [InlineData("1.0 ")]
    [InlineData("2147483648.0")]
    [InlineData("")]
    [InlineData(null)]
    public void Texts_that_are_not_versions_cannot_be_compared(string? text)
    {
        Assert.False(VersionText.TryParse(text, out _));
        Assert.Null(VersionText.IsNewer(text, "1.0.0"));
        Assert.Null(VersionText.IsNewer("1.0.0", text));
    }
}
