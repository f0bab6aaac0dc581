/*
 * Tests VersionText.IsNewer and TryParse on arbitrary text and on versions made from two to four
 * numbers. IsNewer must give null unless both texts parse, and otherwise must match Compare, the
 * plain part-by-part order kept here as the reference.
 */
using System.Globalization;
using CsCheck;

namespace Robustness.Tests.Properties;

/// <summary>Version comparison: any text parses or is refused without an error; parsed versions order like their number tuples.</summary>
public sealed class VersionTextProperties
{
    /// <summary>
    /// Mostly small numbers, so that equal leading parts are common and later parts get to decide.
    /// </summary>
    private static readonly Gen<int[]> Parts = Gen.Frequency((4, Gen.Int[0, 12]), (1, Gen.Int[0, int.MaxValue])).Array[2, 4];

    private static readonly Gen<string> Texts = Gen.OneOf(
        Gen.String[0, 20],
        Gen.Char["0123456789.-+ \u0663x"].Array[0, 14].Select(chars => new string(chars)),
        Parts.Select(Text));

    [Fact]
    public void AnyTwoTexts_CompareWithoutAnError_AndOnlyWhenBothAreVersions()
    {
        Gen.Select(Texts, Texts).Sample((a, b) =>
        {
            var newer = VersionText.IsNewer(a, b);
            var both = VersionText.TryParse(a, out _) && VersionText.TryParse(b, out _);

            Assert.Equal(both, newer.HasValue);
            // Two versions cannot each be newer than the other.
            if (both) Assert.False(newer == true && VersionText.IsNewer(b, a) == true);
        }, iter: 5000);
    }

    [Fact]
    public void Versions_OrderByMajorMinorBuildRevision_WithAMissingPartBelowAnyPresentOne()
    {
        Gen.Select(Parts, Parts, Gen.Int[0, 3]).Sample((a, b, zeros) =>
        {
            // Leading zeros must not change the value: with zeros at 2, the parts 1 and 2 become
            // "001.002".
            var padded = string.Join('.', a.Select(n => new string('0', zeros) + n.ToString(CultureInfo.InvariantCulture)));

            Assert.Equal(Compare(a, b) > 0, VersionText.IsNewer(padded, Text(b)));
            // The padded form equals the plain one, so the answer must be false, not null.
            Assert.False(VersionText.IsNewer(Text(a), padded));
        }, iter: 5000);
    }

    [Fact]
    public void Newer_IsTransitive()
    {
        Gen.Select(Parts, Parts, Parts).Sample((a, b, c) =>
        {
            // A null result does not equal true, so only two definite answers lead to the check.
            if (VersionText.IsNewer(Text(a), Text(b)) == true && VersionText.IsNewer(Text(b), Text(c)) == true)
            {
                Assert.True(VersionText.IsNewer(Text(a), Text(c)));
            }
        }, iter: 3000);
    }

    private static string Text(int[] parts) => string.Join('.', parts.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The reference order: part by part, a missing part lower than any present one.</summary>
    private static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < 4; i++)
        {
            // The -1 ranks a missing part below 0, so "1.2.0" is newer than "1.2".
            var x = i < a.Length ? a[i] : -1;
            var y = i < b.Length ? b[i] : -1;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }
}
