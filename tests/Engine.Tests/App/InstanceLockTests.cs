/*
 * Checks that a data directory has one lock holder at a time, and that an entry blocking the lock
 * file is moved aside, with one warning, instead of stopping the lock. The tests plant or spoil
 * the entry at InstanceLock.FileName, call TryAcquire while LoggedLines collects warnings, then
 * look at what lies in the directory. Log settings are static, so the class runs in the
 * ProcessWide collection and Quiet changes them only for a scope.
 */
using Engine.App;
using Engine.Tests.Storage;
using TestKit;

namespace Engine.Tests.App;

[Collection(ProcessWide.Name)]
public sealed class InstanceLockTests : IDisposable
{
    private readonly TempDirectory directory = new();

    public void Dispose() => directory.Dispose();

    [Fact]
    public void OneHolderPerDirectory_UntilItLetsGo()
    {
        var data = Path.Combine(directory.Path, "data");
        // The block's end releases the lock, which the last acquire below depends on.
        using (var first = InstanceLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            // A second attempt is refused with null, not an exception, even within the same
            // process.
            Assert.Null(InstanceLock.TryAcquire(data));
            using var elsewhere = InstanceLock.TryAcquire(Path.Combine(directory.Path, "other"));
            Assert.NotNull(elsewhere);
        }

        using var again = InstanceLock.TryAcquire(data);
        Assert.NotNull(again);
    }

    [Theory]
    [MemberData(nameof(HostileEntry.Kinds), MemberType = typeof(HostileEntry))]
    public void WhateverStandsAtTheLockFile_IsMovedAsideWithALine_AndTheLockTaken(string kind)
    {
        var data = Path.Combine(directory.Path, "data");
        var elsewhere = Path.Combine(directory.Path, "elsewhere");
        HostileEntry.Plant(Path.Combine(data, InstanceLock.FileName), kind, elsewhere);
        // Taken after planting and compared at the end: moving the entry aside must leave
        // everything in the other directory as it was.
        var before = Contents(elsewhere);
        using var quiet = Quiet();
        var warnings = LoggedLines.During(LogLevel.Warning, () =>
        {
            using var held = InstanceLock.TryAcquire(data);

            Assert.NotNull(held);
            // Shows that the lock taken after the move really excludes others.
            Assert.Null(InstanceLock.TryAcquire(data));
        });

        // The lock has been released by now, yet its file stays behind as a regular file.
        Assert.True(HostileEntry.IsRegularFile(Path.Combine(data, InstanceLock.FileName)));
        var aside = Assert.Single(HostileEntry.MovedAside(data, InstanceLock.FileName));
        var line = Assert.Single(warnings);
        Assert.Contains($"\"{InstanceLock.FileName}\" in {data} was ", line, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
        Assert.Equal(before, Contents(elsewhere));
    }

    [UnreadableFileFact]
    public void ALockFileThatCannotBeOpened_IsMovedAsideWithALine_AndTheLockTaken()
    {
        var data = Path.Combine(directory.Path, "data");
        // Taken and let go at once, only to leave a lock file behind.
        using (InstanceLock.TryAcquire(data))
        {
        }
        var path = Path.Combine(data, InstanceLock.FileName);
        // Without mode bits an ordinary Unix user cannot open the file, but can still rename it,
        // since that depends on the directory's permissions.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        using var quiet = Quiet();
        var warnings = LoggedLines.During(LogLevel.Warning, () =>
        {
            using var held = InstanceLock.TryAcquire(data);
            Assert.NotNull(held);
        });

        var aside = Assert.Single(HostileEntry.MovedAside(data, InstanceLock.FileName));
        Assert.Contains("cannot be opened", Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), warnings[0], StringComparison.Ordinal);
    }

    /// <summary>Keeps the warnings off the console and out of a log file.</summary>
    private static ValueScope Quiet() =>
        new ValueScope().Set(() => Log.WriteToFile, v => Log.WriteToFile = v, false).Set(() => Log.WriteToConsole, v => Log.WriteToConsole = v, false);

    /// <summary>The entries of a directory with the text of each file in it.</summary>
    private static Dictionary<string, string> Contents(string directory) =>
        Directory.GetFileSystemEntries(directory).ToDictionary(path => path, path => File.Exists(path) ? File.ReadAllText(path) : "");
}
