/*
 * Runs the one-pass TakeCurrent against a naive reference on 5,000 random pairs of lists,
 * comparing both the entries taken as current and the remote entries left over, order included.
 */
using CsCheck;
using Zandrel.Launch.Manifest;

namespace Robustness.Tests.Properties;

/// <summary>The one-pass manifest comparison against the plain one: remove the first equal remote entry for each local entry, in order.</summary>
public sealed class ManifestComparisonProperties
{
    [Fact]
    public void TakeCurrent_EqualsRemovingEachMatchOneByOne()
    {
        // Six possible values in lists of up to twelve make matches and duplicates frequent, the
        // empty string among them.
        var entries = Gen.OneOf<string>("a:1", "a:2", "b:1", "c:1", "d/e:1", "").List[0, 12];
        Gen.Select(entries, entries).Sample((local, remote) =>
        {
            var expectedLeft = new List<string>(remote);
            var expectedCurrent = new List<string>();
            foreach (var x in local)
            {
                var found = expectedLeft.IndexOf(x);
                if (found < 0) continue;
                // Each match uses up one remote entry: local a:1, a:1 against remote a:1, b:1
                // gives current a:1 and leaves b:1.
                expectedLeft.RemoveAt(found);
                expectedCurrent.Add(x);
            }
            var current = new List<string>();

            var left = ManifestComparison.TakeCurrent(local, remote, current);

            Assert.Equal(expectedCurrent, current);
            Assert.Equal(expectedLeft, left);
        }, iter: 5000);
    }
}
