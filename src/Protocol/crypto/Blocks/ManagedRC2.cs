using System.Security.Cryptography;

namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// RC2 in managed code, for systems whose crypto provider has none (OpenSSL 3 without its legacy module,
/// Wine). The effective key length is the one set, else the key's length, as the platform's RC2 has it. CBC only.
/// </summary>
internal sealed class ManagedRC2 : System.Security.Cryptography.RC2
{
    public override ICryptoTransform CreateEncryptor(byte[] rgbKey, byte[]? rgbIV) => ManagedCbc.CreateTransform(Function(rgbKey), rgbIV, Mode, Padding, encrypting: true);

    public override ICryptoTransform CreateDecryptor(byte[] rgbKey, byte[]? rgbIV) => ManagedCbc.CreateTransform(Function(rgbKey), rgbIV, Mode, Padding, encrypting: false);

    public override void GenerateKey() => KeyValue = RandomNumberGenerator.GetBytes(KeySize / 8);

    public override void GenerateIV() => IVValue = RandomNumberGenerator.GetBytes(BlockSize / 8);

    protected override bool TryEncryptCbcCore(ReadOnlySpan<byte> plaintext, ReadOnlySpan<byte> iv, Span<byte> destination, PaddingMode paddingMode, out int bytesWritten) =>
        ManagedCbc.TryEncrypt(Function(Key), plaintext, iv, destination, paddingMode, out bytesWritten);

    protected override bool TryDecryptCbcCore(ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> iv, Span<byte> destination, PaddingMode paddingMode, out int bytesWritten) =>
        ManagedCbc.TryDecrypt(Function(Key), ciphertext, iv, destination, paddingMode, out bytesWritten);

    private Rc2Function Function(byte[] rgbKey)
    {
        ArgumentNullException.ThrowIfNull(rgbKey);
        if (!ValidKeySize(rgbKey.Length * 8)) throw new ArgumentException("Specified key is not a valid size for this algorithm.", nameof(rgbKey));
        return new Rc2Function(rgbKey, EffectiveKeySizeValue == 0 ? rgbKey.Length * 8 : EffectiveKeySizeValue);
    }
}
