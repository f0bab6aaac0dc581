namespace ZANDREL.Encrypt.Blocks;

/// <summary>
/// A 64-bit block cipher under one expanded key. A block travels as its 8 bytes read as a
/// little-endian integer, so chaining is a plain XOR of two values.
/// </summary>
internal abstract class BlockFunction
{
    public const int BlockBytes = 8;

    public abstract ulong Encrypt(ulong block);

    public abstract ulong Decrypt(ulong block);
}
