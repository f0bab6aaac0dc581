/*
 * Checks the in-place XOR routine and the MD5 text helper. The XOR results are compared with a
 * plain byte loop kept at the end of the class, over many pairs of input and key lengths. Other
 * tests fix the contract around it: the same array comes back, an empty key is refused, and no
 * call allocates.
 */
using ZANDREL.Encrypt.Custom;

namespace ZANDREL.Encrypt.Tests;

public class CEncryptTests
{
    [Fact]
    public void DoXOR_RepeatsTheKeyOverTheInputInPlace()
    {
        byte[] input = [0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];
        byte[] key = [0x11, 0x22, 0x33];

        var result = CEncrypt.DoXOR(input, key);

        Assert.Same(input, result);
        // Seven bytes under a three-byte key: the last one, at index 6, meets the first key byte
        // again.
        Assert.Equal(new byte[] { 0x11, 0x22, 0x33, 0x11, 0x22, 0x33, 0x11 }, result);
        // XOR undoes itself, so a second pass must bring back the zeros.
        CEncrypt.DoXOR(input, key);
        Assert.All(input, b => Assert.Equal(0, b));
    }

    [Fact]
    public void DoXOR_OfAnEmptyInputReturnsIt()
    {
        var input = Array.Empty<byte>();
        Assert.Same(input, CEncrypt.DoXOR(input, [1]));
    }

    /// <summary>
    /// The row with length 0 shows that an empty key is refused even when there is nothing to
    /// encrypt.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(100)]
    public void DoXOR_WithAnEmptyKeyFailsBeforeLookingAtTheInput(int inputLength)
    {
        var input = new byte[inputLength];
        var error = Assert.Throws<ArgumentException>(() => CEncrypt.DoXOR(input, []));
        // The match is exact, so the exception must carry no parameter name, which .NET would
        // append to the message.
        Assert.Equal("InvalidKeySize", error.Message);
        Assert.All(input, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Many lengths lie next to powers of two. The longest, 4099, wraps around only for the two
    /// longest inputs of the test below.
    /// </summary>
    public static TheoryData<int> KeyLengths() =>
        [1, 2, 3, 4, 5, 7, 8, 13, 16, 17, 31, 32, 33, 47, 63, 64, 65, 100, 255, 256, 257, 300, 1000, 4099];

    [Theory]
    [MemberData(nameof(KeyLengths))]
    public void DoXOR_MatchesTheByteLoopForEveryInputLength(int keyLength)
    {
        var random = new Random(keyLength);
        var key = new byte[keyLength];
        random.NextBytes(key);
        int[] longLengths = [511, 512, 513, 1024, 4096, 4097, 10_007, 65_536 + 3];
        foreach (var length in Enumerable.Range(0, 200).Concat(longLengths))
        {
            var input = new byte[length];
            random.NextBytes(input);
            // Must be worked out first, because the call overwrites the input.
            var expected = ReferenceXor(input, key);

            CEncrypt.DoXOR(input, key);

            Assert.True(expected.AsSpan().SequenceEqual(input), $"input length {length}, key length {keyLength}");
        }
    }

    [Fact]
    public void DoXOR_UsesTheKeysBytesAsTheyAreAtTheCall()
    {
        var key = new byte[32];
        var input = new byte[100];
        // The key is still all zeros, so the input stays zero and the second call's result is just
        // the repeated key. A result based on bytes remembered for this array would miss the two
        // changes.
        CEncrypt.DoXOR(input, key);
        key[5] = 0xFF;
        key[31] = 0x0F;

        CEncrypt.DoXOR(input, key);

        Assert.Equal(ReferenceXor(new byte[100], key), input);
    }

    [Fact]
    public void DoXOR_DoesNotAllocate()
    {
        var input = new byte[4096];
        byte[] shortKey = [1, 2, 3];
        var longKey = new byte[1000];
        // These first calls take any one-time costs before the counter is read.
        CEncrypt.DoXOR(input, shortKey);
        CEncrypt.DoXOR(input, longKey);

        var before = GC.GetAllocatedBytesForCurrentThread();
        CEncrypt.DoXOR(input, shortKey);
        CEncrypt.DoXOR(input, longKey);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// The third row has non-ASCII characters, so its digest depends on UTF-8 being used.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("héllo 世界", "43BC99102CE99A607B562E210927AB2C")]
    public void UMD5_IsTheUppercaseHexDigestOfTheUtf8Bytes(string seed, string expected)
    {
        Assert.Equal(expected, CEncrypt.UMD5(seed));
    }

    private static byte[] ReferenceXor(byte[] input, byte[] key)
    {
        var output = new byte[input.Length];
        for (var j = 0; j < input.Length; j++) output[j] = (byte)(input[j] ^ key[j % key.Length]);
        return output;
    }
}
