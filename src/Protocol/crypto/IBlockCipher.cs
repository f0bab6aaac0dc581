using System.Security.Cryptography;

namespace ZANDREL.Encrypt;

/// <summary>A block cipher that <see cref="SymmetricCrypto"/> can create with its default settings.</summary>
public interface IBlockCipher
{
    /// <summary>A new instance of the algorithm, managed code that needs no system crypto provider.</summary>
    static abstract SymmetricAlgorithm Create();
}
