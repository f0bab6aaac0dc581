using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// DES in managed code, for systems whose crypto provider has none (OpenSSL 3 without its legacy module,
/// Wine). The platform's DES base keeps its key rules: 8 bytes, weak and semi-weak keys refused. CBC only.
/// </summary>
internal sealed class ManagedDes : System.Security.Cryptography.DES
{
    public override ICryptoTransform CreateEncryptor(byte[] rgbKey, byte[]? rgbIV) => ManagedCbc.CreateTransform(Function(rgbKey), rgbIV, Mode, Padding, encrypting: true);

    public override ICryptoTransform CreateDecryptor(byte[] rgbKey, byte[]? rgbIV) => ManagedCbc.CreateTransform(Function(rgbKey), rgbIV, Mode, Padding, encrypting: false);

    public override void GenerateKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeySize / 8);
        while (IsWeakKey(key) || IsSemiWeakKey(key)) key = RandomNumberGenerator.GetBytes(KeySize / 8);
        KeyValue = key;
    }

    public override void GenerateIV() => IVValue = RandomNumberGenerator.GetBytes(BlockSize / 8);

    protected override bool TryEncryptCbcCore(ReadOnlySpan<byte> plaintext, ReadOnlySpan<byte> iv, Span<byte> destination, PaddingMode paddingMode, out int bytesWritten) =>
        ManagedCbc.TryEncrypt(Function(Key), plaintext, iv, destination, paddingMode, out bytesWritten);

    protected override bool TryDecryptCbcCore(ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> iv, Span<byte> destination, PaddingMode paddingMode, out int bytesWritten) =>
        ManagedCbc.TryDecrypt(Function(Key), ciphertext, iv, destination, paddingMode, out bytesWritten);

    private DesFunction Function(byte[] rgbKey)
    {
        ArgumentNullException.ThrowIfNull(rgbKey);
        if (!ValidKeySize(rgbKey.Length * 8)) throw new ArgumentException("Specified key is not a valid size for this algorithm.", nameof(rgbKey));
        if (IsWeakKey(rgbKey)) throw new CryptographicException("Specified key is a known weak key for 'DES' and cannot be used.");
        if (IsSemiWeakKey(rgbKey)) throw new CryptographicException("Specified key is a known semi-weak key for 'DES' and cannot be used.");
        return new DesFunction(rgbKey);
    }
}
