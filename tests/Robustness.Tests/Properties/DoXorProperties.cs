using CsCheck;
using ZANDREL.Encrypt.Custom;

namespace Robustness.Tests.Properties;

/// <summary>The vectorised XOR against the plain byte loop, for every length and key size, on both sides of the stack-pattern limit.</summary>
public sealed class DoXorProperties
{
    private static readonly Gen<byte[]> Data = Gen.Frequency((3, Gen.Byte.Array[0, 130]), (1, Gen.Byte.Array[0, 3000]));

    private static readonly Gen<byte[]> Keys = Gen.Frequency((4, Gen.Byte.Array[1, 40]), (1, Gen.Byte.Array[200, 300]), (1, Gen.Byte.Array[1000, 1100]));

    [Fact]
    public void DoXOR_EqualsTheByteLoop_AndIsAnInvolution()
    {
        Gen.Select(Data, Keys).Sample((data, key) =>
        {
            var expected = new byte[data.Length];
            for (var i = 0; i < data.Length; i++) expected[i] = (byte)(data[i] ^ key[i % key.Length]);
            var work = (byte[])data.Clone();

            var result = CEncrypt.DoXOR(work, key);

            Assert.Same(work, result);
            Assert.Equal(expected, result);
            Assert.Equal(data, CEncrypt.DoXOR(result, key));
        }, iter: 3000);
    }
}
