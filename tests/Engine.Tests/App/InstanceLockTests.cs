/*
 * Checks that an instance lock on a data directory has one holder at a time: a second attempt gets
 * null, another directory is unaffected, and disposing the holder frees the lock.
 */
using Engine.App;

using Engine.Tests.Storage;

namespace Engine.Tests.App;

public sealed class InstanceLockTests : IDisposable
{
    private readonly TempDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public void OneHolderPerDirectory_UntilItLetsGo()
    {
        var data = Path.Combine(directory.Path, "data");
        using (var first = InstanceLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            Assert.Null(InstanceLock.TryAcquire(data));
            using var elsewhere = InstanceLock.TryAcquire(Path.Combine(directory.Path, "other"));
            Assert.NotNull(elsewhere);
        }

        // The block above has disposed the first lock, so the same directory can be taken again.
        using var again = InstanceLock.TryAcquire(data);
        Assert.NotNull(again);
    }
}
