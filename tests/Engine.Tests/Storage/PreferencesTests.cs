/*
 * Checks that the static Preferences store lives in the persistent data directory of the current
 * Player, opens on first use and closes when that player is disposed. PlayerIn builds a player
 * whose data path lies under a temporary directory, and the tests then work through the
 * Preferences statics, so a player has to exist before Preferences is called. Persistence is shown
 * by disposing one player and reading through another in the same directory. The damage tests
 * spoil or replace the file between two players, then check the logged line, the file moved aside
 * and the fresh store.
 */
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using Engine.Storage;
using TestKit;

namespace Engine.Tests.Storage;

/// <summary>
/// Application and Preferences are reached through statics, so these tests must not overlap with
/// others that use them; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempDirectory directory = new();

    public void Dispose() => directory.Dispose();

    /// <summary>
    /// Joins the parts onto the temporary directory, so PlayerIn("data", "nested") points two
    /// levels below it. The directory itself is not created here. The caller disposes the player,
    /// which closes the store and lets a later player open the same file.
    /// </summary>
    private Player PlayerIn(params string[] dataPath) =>
        new(new ManualClock(), new ApplicationFacts { PersistentDataPath = Path.Combine([directory.Path, .. dataPath]) });

    [Fact]
    public void OpensPreferencesDbInThePersistentDataDirectoryOnFirstUse()
    {
        using var player = PlayerIn("data", "nested");
        // Shows that building the player creates nothing on disk, so the file found below must
        // come from the first SetString, missing parent directories included.
        Assert.False(Directory.Exists(Application.PersistentDataPath));

        Preferences.SetString("volume", "0.5");

        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "preferences.db")));
    }

    [Fact]
    public void ValuesSurviveThePlayerAndAreReadByTheNextOneInTheSameDirectory()
    {
        using (PlayerIn("data"))
        {
            Preferences.SetString("player", "Zoë");
            // Written and deleted under the same player, so the next one proves that the deletion
            // reached the disk as well as the values.
            Preferences.SetString("gone", "x");
            Preferences.DeleteKey("gone");
        }

        using var next = PlayerIn("data");
        Assert.Equal("Zoë", Preferences.GetString("player"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.False(Preferences.TryGetString("gone", out _));
    }

    [Fact]
    public void EachPlayerOpensTheStoreOfItsOwnDirectoryAndClosesItWhenDisposed()
    {
        using (PlayerIn("first")) Preferences.SetString("where", "first");
        // Closed with its player: the directory can go.
        Directory.Delete(Path.Combine(directory.Path, "first"), recursive: true);

        using var other = PlayerIn("other");
        Assert.Null(Preferences.GetString("where"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("random bytes")]
    [InlineData("bad header")]
    public void ADamagedStoreIsMovedAside_SaidInAnErrorLine_AndAFreshOneStarts(string damage)
    {
        var dataPath = Path.Combine(directory.Path, "data", "nested");
        var path = Path.Combine(dataPath, Preferences.FileName);
        using (PlayerIn("data", "nested"))
        {
            // 400 values of 200 characters make at least 80,000 bytes, so the file has a real body
            // beyond its header for the damage to hit.
            for (var i = 0; i < 400; i++) Preferences.SetString($"key{i}", new string('v', 200));
        }
        Damage(path, damage);
        // Read after the damage and before the next player opens the store: the file moved aside
        // must hold exactly these bytes.
        var damaged = File.ReadAllBytes(path);
        var errors = LoggedLines.During(LogLevel.Error, () =>
        {
            // The player is opened inside the delegate so that lines logged while the store opens
            // are captured, and disposed at its end so that the reopening below reads from disk.
            using var player = PlayerIn("data", "nested");
            Assert.Null(Preferences.GetString("key1"));
            Preferences.SetString("after", "fresh");
        });

        var aside = Assert.Single(Directory.GetFiles(dataPath, "preferences.db.corrupt*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var error = Assert.Single(errors);
        Assert.Contains(Path.GetFileName(aside), error, StringComparison.Ordinal);
        using var reopened = PlayerIn("data", "nested");
        Assert.Equal("fresh", Preferences.GetString("after"));
    }

    [Theory]
    [MemberData(nameof(HostileEntry.Kinds), MemberType = typeof(HostileEntry))]
    public void WhateverStandsAtTheStoreFile_IsMovedAsideWithALine_AndAFreshStoreKeepsValues(string kind)
    {
        var dataPath = Path.Combine(directory.Path, "data");
        var elsewhere = Path.Combine(directory.Path, "elsewhere");
        HostileEntry.Plant(Path.Combine(dataPath, Preferences.FileName), kind, elsewhere);
        var warnings = LoggedLines.During(LogLevel.Warning, () =>
        {
            using var player = PlayerIn("data");
            Assert.Null(Preferences.GetString("coins"));
            Preferences.SetString("coins", "100");
        });

        Assert.True(HostileEntry.IsRegularFile(Path.Combine(dataPath, Preferences.FileName)));
        var aside = Assert.Single(HostileEntry.MovedAside(dataPath, Preferences.FileName));
        // The line must name the store file, its directory and the name it was moved to, so that a
        // reader of the log can find the old data.
        Assert.Contains(warnings, line => line.Contains($"\"{Preferences.FileName}\" in {dataPath} was ", StringComparison.Ordinal) && line.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        // The fresh store must be created in the data directory and not in the other one. GetFiles
        // throws when its directory is missing, so this relies on Plant having made it.
        Assert.DoesNotContain(Directory.GetFiles(elsewhere), path => path.EndsWith(".db", StringComparison.Ordinal));
        using var reopened = PlayerIn("data");
        Assert.Equal("100", Preferences.GetString("coins"));
    }

    [UnreadableFileFact]
    public void AStoreFileThatCannotBeOpened_IsMovedAsideWithALine_AndAFreshOneStarts()
    {
        var dataPath = Path.Combine(directory.Path, "data");
        var path = Path.Combine(dataPath, Preferences.FileName);
        using (PlayerIn("data")) Preferences.SetString("coins", "100");
        // Takes away all permission bits, so the owner can no longer open the file. The call is
        // not supported on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
        var warnings = LoggedLines.During(LogLevel.Warning, () =>
        {
            using var player = PlayerIn("data");
            Assert.Null(Preferences.GetString("coins"));
            Preferences.SetString("coins", "5");
        });

        var aside = Assert.Single(HostileEntry.MovedAside(dataPath, Preferences.FileName));
        Assert.Contains(warnings, line => line.Contains("cannot be opened", StringComparison.Ordinal) && line.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        using var reopened = PlayerIn("data");
        Assert.Equal("5", Preferences.GetString("coins"));
    }

    private static void Damage(string path, string damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                // Keeps the first half, rounded down: 101 bytes would leave 50.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "random bytes":
                Random.Shared.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            // The "bad header" case: overwrites the first 16 bytes and leaves the rest and the
            // length as they were. CopyTo throws if the file is shorter than that.
            default:
                "Not a database!\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
                break;
        }
    }
}
