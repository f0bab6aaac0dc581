/*
 * Reports on the seeds and public keys a build is given, and fails the build only through logged
 * errors. Execute runs the four setting checks in turn without stopping at the first finding, so
 * one run can report on several settings. Each check walks an ordered chain of cases and hands its
 * finding to Development or Refuse, which alone read Shipping and choose between error, warning
 * and silence. The form checks at the end depend only on their arguments; the RSA one walks the
 * DER bytes with a position passed by reference.
 */
using System;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// Checks the secrets of a build (build/Shipping.targets compiles it as an inline task). A shipping build
/// gets one error per setting that is empty, at its development value or not of its form; any other
/// release build gets one warning per setting still at its development value.
/// </summary>
public sealed class ShippingSettingsCheck : Task
{
    /// <summary>
    /// Both lengths count characters; as just ' ' to '~' pass, each character is also one byte in
    /// ASCII or UTF-8.
    /// </summary>
    private const int FileKeySeedLength = 16;
    private const int PacketKeySeedLength = 8;

    // The DER of an Ed25519 SubjectPublicKeyInfo: SEQUENCE { SEQUENCE { OID 1.3.101.112 }, BIT STRING (32 bytes) }.
    private static readonly byte[] Ed25519InfoPrefix = { 0x30, 0x2A, 0x30, 0x05, 0x06, 0x03, 0x2B, 0x65, 0x70, 0x03, 0x21, 0x00 };
    private const int Ed25519KeyLength = 32;

    /// <summary>True: refuse what cannot ship. False: warn of the development values.</summary>
    public bool Shipping { get; set; }

    public string FileKeySeed { get; set; } = "";
    public string PacketKeySeed { get; set; } = "";
    public string PinnedPublicKey { get; set; } = "";
    public string UpdatePublicKey { get; set; } = "";

    public string DevelopmentFileKeySeed { get; set; } = "";
    public string DevelopmentPacketKeySeed { get; set; } = "";
    public string DevelopmentPinnedPublicKey { get; set; } = "";

    public override bool Execute()
    {
        Seed("ZandrelFileKeySeed", "ZANDREL_FILE_KEY_SEED", FileKeySeed, DevelopmentFileKeySeed, FileKeySeedLength);
        Seed("ZandrelPacketKeySeed", "ZANDREL_PACKET_KEY_SEED", PacketKeySeed, DevelopmentPacketKeySeed, PacketKeySeedLength);
        PinnedKey();
        UpdateKeys();
        // Warnings do not count here, so a build that is not for shipping passes with development
        // values, while a single Refuse in a shipping build fails the task.
        return !Log.HasLoggedErrors;
    }

    /// <summary>
    /// The first matching case ends the chain, so a seed yields at most one message. The
    /// development value is compared before the form because that finding must also reach other
    /// builds, as a warning.
    /// </summary>
    private void Seed(string setting, string variable, string value, string development, int length)
    {
        var name = setting + " (or " + variable + ")";
        var form = length + " printable ASCII characters (' ' to '~')";
        if (value.Length == 0) Refuse(name, "it is empty; set this release's seed, " + form);
        else if (value == development) Development(name, "is the development seed");
        else if (value.Length != length) Refuse(name, "it must be " + form + ", not " + value.Length);
        else if (!IsPrintableAscii(value)) Refuse(name, "it must be " + form + ", and some of its characters are not");
    }

    /// <summary>
    /// The order matters: FromHex relies on the digits IsUppercaseHex has just confirmed, and
    /// IsRsaPublicKey on the bytes FromHex makes of them.
    /// </summary>
    private void PinnedKey()
    {
        const string Name = "ZandrelPinnedPublicKey";
        if (PinnedPublicKey.Length == 0) Refuse(Name, "it is empty; set the release server's public key");
        else if (PinnedPublicKey == DevelopmentPinnedPublicKey) Development(Name, "is the development certificate's key (its private key is in the repository)");
        else if (!IsUppercaseHex(PinnedPublicKey)) Refuse(Name, "it must be uppercase hexadecimal, two digits a byte (the certificate's key is compared as such text)");
        else if (!IsRsaPublicKey(FromHex(PinnedPublicKey))) Refuse(Name, "it is not the DER encoding of an RSA public key (a SEQUENCE of modulus and exponent)");
    }

    /// <summary>
    /// An empty value is reported through Development, unlike an empty seed, so other builds are
    /// warned of it too.
    /// </summary>
    private void UpdateKeys()
    {
        const string Name = "ZandrelUpdatePublicKey (or ZANDREL_UPDATE_PUBLIC_KEY)";
        if (UpdatePublicKey.Trim().Length == 0)
        {
            Development(Name, "is empty, so updates are not signed (set the base64 SubjectPublicKeyInfo of each Ed25519 update key, separated by ';')");
            return;
        }
        // Split keeps empty parts: "A;;B" gives three entries and the second is refused as "(entry
        // 2 of 3)". A trailing ';' also leaves an empty entry. Each bad entry gets an error of its
        // own.
        var entries = UpdatePublicKey.Split(';');
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i].Trim();
            var which = entries.Length == 1 ? "" : " (entry " + (i + 1) + " of " + entries.Length + ")";
            if (entry.Length == 0) Refuse(Name, "it has an empty entry" + which);
            else if (!IsEd25519PublicKeyInfo(entry)) Refuse(Name, "\"" + entry + "\"" + which + " is not base64 of an Ed25519 SubjectPublicKeyInfo (openssl pkey -in KEY.pem -pubout -outform DER | base64 -w0)");
        }
    }

    private void Development(string setting, string predicate)
    {
        if (Shipping) Refuse(setting, "it " + predicate);
        else Log.LogWarning(setting + " " + predicate + ": this release build is not for players (a shipping build, -p:Shipping=true, refuses it).");
    }

    // Forms are checked in shipping builds only; other builds are only warned of development values.
    private void Refuse(string setting, string reason)
    {
        if (Shipping) Log.LogError("A shipping build refuses " + setting + ": " + reason + ".");
    }

    private static bool IsPrintableAscii(string text)
    {
        foreach (var c in text)
        {
            if (c < ' ' || c > '~') return false;
        }
        return true;
    }

    private static bool IsUppercaseHex(string text)
    {
        if (text.Length % 2 != 0) return false;
        foreach (var c in text)
        {
            if (!(c >= '0' && c <= '9') && !(c >= 'A' && c <= 'F')) return false;
        }
        return true;
    }

    /// <summary>
    /// Expects text that passed IsUppercaseHex: the halved length would drop an odd last digit, and
    /// Convert.ToByte throws on other characters. "3082" gives 0x30, 0x82.
    /// </summary>
    private static byte[] FromHex(string text)
    {
        var bytes = new byte[text.Length / 2];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = Convert.ToByte(text.Substring(2 * i, 2), 16);
        return bytes;
    }

    private static bool IsEd25519PublicKeyInfo(string base64)
    {
        byte[] der;
        try
        {
            der = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return false;
        }
        // 12 prefix bytes and 32 key bytes make 44. The exact length rules out trailing data and
        // keeps the loop below within the array; the key bytes themselves are not examined.
        if (der.Length != Ed25519InfoPrefix.Length + Ed25519KeyLength) return false;
        for (var i = 0; i < Ed25519InfoPrefix.Length; i++)
        {
            if (der[i] != Ed25519InfoPrefix[i]) return false;
        }
        return true;
    }

    // RSAPublicKey ::= SEQUENCE { modulus INTEGER, publicExponent INTEGER } in DER, nothing after it.
    private static bool IsRsaPublicKey(byte[] der)
    {
        // Each read moves position past what it took, so the && order is the parse order: header,
        // modulus, exponent.
        var position = 0;
        return TryReadHeader(der, ref position, der.Length, 0x30, out var end) && end == der.Length
            && TryReadPositiveInteger(der, ref position, end)
            && TryReadPositiveInteger(der, ref position, end)
            && position == end;
    }

    /// <summary>
    /// On success position stands behind the integer, ready for the next read. Empty content fails
    /// before der[position] is touched.
    /// </summary>
    private static bool TryReadPositiveInteger(byte[] der, ref int position, int limit)
    {
        if (!TryReadHeader(der, ref position, limit, 0x02, out var end) || end == position) return false;
        var first = der[position];
        // A one-byte integer has no second byte, and the 0 used instead makes a lone 00 fail below
        // as zero. 00 80 passes, 00 7F does not, and 01 00 01 (65537) passes.
        var second = end - position > 1 ? der[position + 1] : 0;
        position = end;
        // Positive (no sign bit), nonzero and without a needless leading zero byte.
        return (first & 0x80) == 0 && (first != 0 || (second & 0x80) != 0);
    }

    // One tag and a definite length in its shortest form; end is where the content ends.
    private static bool TryReadHeader(byte[] der, ref int position, int limit, byte tag, out int end)
    {
        end = 0;
        if (limit - position < 2 || der[position] != tag) return false;
        int length = der[position + 1];
        position += 2;
        if (length > 0x7F)
        {
            // In the long form the low seven bits count the length bytes that follow: 82 01 0A
            // gives count 2 and (1 << 8) | 0x0A = 266. Count 0 would be the indefinite form, and
            // at most 3 bytes keep length from overflowing an int.
            var count = length & 0x7F;
            if (count == 0 || count > 3 || limit - position < count || der[position] == 0) return false;
            length = 0;
            for (var i = 0; i < count; i++) length = (length << 8) | der[position + i];
            position += count;
            // 81 7F fails here, since 127 fits the single-byte form.
            if (length < 0x80) return false;
        }
        // Content must end within the enclosing element, so callers may index up to end.
        if (length > limit - position) return false;
        end = position + length;
        return true;
    }
}
