/*
 * Checks the signed release statement from its parts to its acceptance. NewKey makes a throwaway
 * Ed25519 pair and Statement the JSON bytes; a test signs those bytes, reads the public key back
 * through UpdateKeys.Parse, and then either verifies directly or asks ReleaseCheck.Accept with a
 * chosen clock time. The remaining tests feed malformed key lists and statement bodies and compare
 * the problem each one reports.
 */
using System.Text;
using NSec.Cryptography;
using Zandrel.Launch.Release;

namespace Shell.Tests.launch;

public sealed class ReleaseCheckTests
{
    /// <summary>
    /// A fixed instant, which works because Accept is given the current time as an argument. The
    /// expected refusal text repeats it literally.
    /// </summary>
    private static readonly DateTimeOffset Expires = new(2025, 4, 13, 9, 5, 0, TimeSpan.Zero);
    private static readonly byte[] Manifest = Encoding.UTF8.GetBytes("""{"mver":"1.0.0","filelist":["game.dat:00112233445566778899aabbccddeeff"]}""");

    private static (Key Key, string PublicKey) NewKey()
    {
        var key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        // PkixPublicKey is the SubjectPublicKeyInfo encoding, which in base64 is the form
        // UpdateKeys.Parse reads.
        return (key, Convert.ToBase64String(key.PublicKey.Export(KeyBlobFormat.PkixPublicKey)));
    }

    /// <summary>
    /// Each call returns a new array, so a test may alter its copy. The manifest facts are computed
    /// from the same bytes that are later handed to Accept.
    /// </summary>
    private static byte[] Statement() => new ReleaseStatement
    {
        Release = 3,
        Expires = Expires,
        Region = "220001",
        Platform = "android",
        Manifest = FileFacts.Of(Manifest),
        Files = new Dictionary<string, FileFacts> { ["game.dat"] = FileFacts.Of("code"u8) },
    }.ToJson();

    /// <summary>
    /// Minutes relative to the expiry: half an hour before it and 23 hours after it are accepted,
    /// 25 hours after it is not.
    /// </summary>
    [Theory]
    [InlineData(-30, true)]
    [InlineData(23 * 60, true)]
    [InlineData(25 * 60, false)]
    public void A_statement_is_taken_up_to_a_day_past_its_expiry_by_the_local_clock(int minutesPastExpiry, bool taken)
    {
        var (key, publicKey) = NewKey();
        using (key)
        {
            var statement = Statement();
            // No highest release is given, so the clock is what separates the cases.
            var check = new ReleaseCheck(UpdateKeys.Parse(publicKey)!, "220001", "android", highest: null);

            var accepted = check.Accept(Manifest, statement, SignatureAlgorithm.Ed25519.Sign(key, statement), Expires.AddMinutes(minutesPastExpiry), out var reason);

            Assert.Equal(taken, accepted is not null);
            // The reason is empty on success. At 25 hours past, it gives the local clock as
            // 2025-04-14T10:05:00Z.
            Assert.Equal(taken ? "" : $"release 3 expired at 2025-04-13T09:05:00Z (the local clock says {Expires.AddMinutes(minutesPastExpiry).UtcDateTime:yyyy-MM-dd'T'HH:mm:ss'Z'})", reason);
        }
    }

    [Fact]
    public void The_statement_round_trips_and_a_changed_byte_no_longer_verifies()
    {
        var (key, publicKey) = NewKey();
        using (key)
        {
            var statement = Statement();
            var signature = SignatureAlgorithm.Ed25519.Sign(key, statement);
            var parsed = ReleaseStatement.Parse(statement, out _)!;
            Assert.Equal((3L, Expires, "220001", "android"), (parsed.Release, parsed.Expires, parsed.Region, parsed.Platform));
            Assert.Equal(FileFacts.Of("code"u8), parsed.Files["game.dat"]);

            // Flips one bit in place, so signing and parsing have to come first. The signature
            // covers the raw bytes, so even this small change must fail.
            statement[^3] ^= 1;
            Assert.False(UpdateKeys.Parse(publicKey)!.Verify(statement, signature));
        }
    }

    /// <summary>
    /// Blank entries are skipped and spaces trimmed; a list with no key left gives null, not an
    /// empty set.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(" ; ", null)]
    [InlineData("{0}", 1)]
    [InlineData("{0};{1}", 2)]
    [InlineData(" {0} ;; {1} ;", 2)]
    public void The_setting_lists_keys_separated_by_semicolons(string list, int? keys)
    {
        var (first, firstPublic) = NewKey();
        var (second, secondPublic) = NewKey();
        using (first)
        using (second)
        {
            var parsed = UpdateKeys.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, list, firstPublic, secondPublic));

            Assert.Equal(keys is null, parsed is null);
            // Signs with the second key, to show that a signature by a key other than the first in
            // the list is accepted.
            if (keys == 2) Assert.True(parsed!.Verify("data"u8, SignatureAlgorithm.Ed25519.Sign(second, "data"u8)));
        }
    }

    /// <summary>
    /// A lone key is called "the key", while one of several is given by its place, counted from 1.
    /// </summary>
    [Theory]
    [InlineData("AAAA", "the key is not the SubjectPublicKeyInfo of an Ed25519 key")]
    [InlineData("{0};not base64!", "key 2 of 2 is not base64")]
    [InlineData("MCowBQYDK2VwAyEA", "the key is not the SubjectPublicKeyInfo of an Ed25519 key")]
    public void A_key_that_cannot_be_read_is_named_by_its_place_in_the_list(string list, string message)
    {
        var (key, publicKey) = NewKey();
        using (key)
        {
            var error = Assert.Throws<FormatException>(() => UpdateKeys.Parse(string.Format(System.Globalization.CultureInfo.InvariantCulture, list, publicKey)));
            Assert.Equal(message, error.Message);
        }
    }

    /// <summary>
    /// Each body is complete up to the part under test, because the first problem found is the one
    /// reported. The last repeats "release" and is rejected as JSON before its missing fields are
    /// noticed.
    /// </summary>
    [Theory]
    [InlineData("""{"release":1}""", "it has no \"signed\" object")]
    [InlineData("""{"signed":{"_type":"root","format_version":"1"}}""", "it is not a release statement of format 1")]
    [InlineData("""{"signed":{"_type":"release","format_version":"1","release":0}}""", "its \"release\" is no whole number from 1")]
    [InlineData("""{"signed":{"_type":"release","format_version":"1","release":2,"expires":"soon"}}""", "its \"expires\" is no ISO 8601 time")]
    [InlineData("""{"signed":{"_type":"release","format_version":"1","release":2,"expires":"2025-04-13T09:05:00Z","region":"220001","platform":"android","manifest":{"length":1,"sha256":"AB"}}}""", "its \"manifest\" has no length and SHA-256")]
    [InlineData("""{"signed":{"_type":"release","format_version":"1","release":2,"expires":"2025-04-13T09:05:00Z","region":"220001","platform":"android","manifest":{"length":1,"sha256":"0000000000000000000000000000000000000000000000000000000000000000"},"files":{"a":{"length":-1,"sha256":"0000000000000000000000000000000000000000000000000000000000000000"}}}}""", "its file \"a\" has no length and SHA-256")]
    [InlineData("""{"signed":{"_type":"release","format_version":"1","release":2,"release":3}}""", "it is not JSON")]
    public void A_body_that_is_no_release_statement_is_named_for_what_it_lacks(string json, string problem)
    {
        Assert.Null(ReleaseStatement.Parse(Encoding.UTF8.GetBytes(json), out var found));
        // Compares just the start, which leaves room for further detail after the problem.
        Assert.StartsWith(problem, found, StringComparison.Ordinal);
    }
}
