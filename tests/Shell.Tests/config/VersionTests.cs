/*
 * Checks that the static Version members follow the build settings, the application's facts and
 * the key seeds. Several tests overwrite Version's process-wide fields, so the class joins the
 * ProcessWide collection, whose tests xUnit does not run in parallel with one another, and holds a
 * BuildIdentity scope around each test. Tests that depend on the identifier or version text create
 * a Player first and read Version while that player is alive.
 */
using Engine.App;
using Engine.Loop;
using Engine.Loop.Timing;
using System.Reflection;
using Shell.Tests;
using ZANDREL.Encrypt;
using ZANDREL.Encrypt.Custom;
using ZANDREL.Remote;

namespace ZANDREL.Tests;

[Collection(ProcessWide.Name)]
public sealed class VersionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this scope opens before the test body
    /// and Dispose closes it afterwards, even when an assertion throws.
    /// </summary>
    private readonly ValueScope identity = BuildIdentity.Keep();

    // The packet key's seed is compiled into the protocol library, which the game server shares.
    private static string PacketKeySeed =>
        typeof(Packet).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "Zandrel.PacketKeySeed").Value!;

    public void Dispose() => identity.Dispose();

    [Fact]
    public void FieldsStartFromTheBuildSettings()
    {
        Assert.Equal(BuildSettings.ResourceHost, Version.HostName);
        Assert.Equal(BuildSettings.RegionId, Version.RegionID);
        Assert.Equal(BuildSettings.BuildTag, Version.gitver);
        Assert.Matches("^[0-9]{4}\\.[0-9a-f]{7}$", Version.gitver);
    }

    /// <summary>
    /// "com.zandrel.gameshell" is 21 characters long, so a channel suffix starts at index 21. One
    /// letter also gives its place in the alphabet (c is 3, z is 26), two letters keep the text but
    /// give 0, and no suffix gives "all" and 0.
    /// </summary>
    [Theory]
    [InlineData("com.zandrel.gameshell", "all", 0)]
    [InlineData("com.zandrel.gameshel1", "all", 0)]
    [InlineData("com.zandrel.gameshellc", "c", 3)]
    [InlineData("com.zandrel.gameshella", "a", 1)]
    [InlineData("com.zandrel.gameshellz", "z", 26)]
    [InlineData("com.zandrel.gameshellcd", "cd", 0)]
    [InlineData("short", "all", 0)]
    [InlineData("", "all", 0)]
    public void SubChannelComesFromTheIdentifierAfterIndex21(string id, string versubstr, int versub)
    {
        using var player = new Player(new ManualClock(), new ApplicationFacts { Identifier = id });

        Assert.Equal(id, Version.AppID);
        Assert.Equal(versubstr, Version.Versubstr);
        Assert.Equal(versub, Version.Versub);
    }

    [Fact]
    public void DownResUrlFollowsTheRegionOnEveryRead()
    {
        Version.HostName = "res.example.test";
        Version.RegionID = "220001";
        Assert.False(Version.IsEnvDevelop);
        Assert.Equal("https://res.example.test/220001/down", Version.DownResUrl);

        // The region decides both the scheme and the path, and the URL is built on each read:
        // after this assignment https and 220001 become http and 020001.
        Version.RegionID = "020001";
        Assert.True(Version.IsEnvDevelop);
        Assert.Equal("http://res.example.test/020001/down", Version.DownResUrl);
    }

    [Fact]
    public void VerComposesTheVersionTextFromTheCurrentFields()
    {
        using var player = new Player(new ManualClock(), new ApplicationFacts { Version = "1.2.3" });
        Version.RegionID = "220001";
        Version.resver = "1.0";
        Version.dver = "1.0";
        Assert.Equal($"V1.2.3-{Version.gitver}.220001-1.0-1.0", Version.Ver);

        Version.resver = "2.5";
        Version.dver = "7";
        Assert.Equal($"V1.2.3-{Version.gitver}.220001-2.5-7", Version.Ver);
    }

    [Fact]
    public void KeysAreHexDigestsOfTheSeedsAndCached()
    {
        Assert.Matches("^[0-9A-F]{8}$", Version.FKey);
        Assert.Matches("^[0-9A-F]{32}$", Version.Key);
        // The file key is the first 8 characters of the seed's digest, while the packet key is the
        // whole 32.
        Assert.Equal(CEncrypt.UMD5(BuildSettings.FileKeySeed)[..8], Version.FKey);
        Assert.Equal(CEncrypt.UMD5(PacketKeySeed), Version.Key);
        Assert.Equal(System.Text.Encoding.ASCII.GetBytes(Version.Key), Version.SKey);
        Assert.Same(Version.FKey, Version.FKey);
        // The same array comes back on each read, so a caller that wrote into it would change the
        // key for later readers.
        Assert.Same(Version.SKey, Version.SKey);
    }

    [Fact]
    public void TheFileKeyWorksWithTheBlockCiphers()
    {
        var cipher = DES.Encryptbase64("stored value", Version.FKey);
        Assert.Equal("stored value", DES.Decryptbase64(cipher, Version.FKey));
        Assert.Equal("stored value", RC2.Decrypt(RC2.Encrypt("stored value", Version.FKey), Version.FKey));
    }

    [Fact]
    public void SeedsHaveTheirStatedLengthsOfPrintableAscii()
    {
        Assert.Matches("^[\\x20-\\x7E]{16}$", BuildSettings.FileKeySeed);
        Assert.Matches("^[\\x20-\\x7E]{8}$", PacketKeySeed);
    }
}
