using System.Security.Cryptography;
using System.Text;

namespace Brambleport.Tests.Platform;

/// <summary>The managed digests give the same bytes as the runtime's own, around every block and padding edge.</summary>
public sealed class DigestTests
{
    // lengths around the 64-byte block and the 56 bytes after which the length needs a block of its own
    public static TheoryData<int> Lengths => new() { 0, 1, 3, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000 };

    static byte[] Bytes(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed * 7 + (i >> 8))).ToArray();

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sha256_matches_the_runtime(int length)
    {
        var data = Bytes(length, 1);
        Assert.Equal(SHA256.HashData(data), Digest.Sha256(data));
    }

    [Fact]
    public void Sha256_of_text_hashes_its_utf8_bytes()
    {
        const string text = "device:Zoë 🎈";
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(text)), Digest.Sha256(text));
    }

    // keys shorter than a block, a block, and longer (hashed first); data around the block edges
    public static TheoryData<int, int> KeysAndData => new() { { 0, 0 }, { 32, 0 }, { 32, 5 }, { 32, 64 }, { 64, 55 }, { 65, 200 }, { 200, 129 } };

    [Theory]
    [MemberData(nameof(KeysAndData))]
    public void HmacSha256_matches_the_runtime(int keyLength, int dataLength)
    {
        var key = Bytes(keyLength, 2);
        var data = Bytes(dataLength, 3);
        Assert.Equal(HMACSHA256.HashData(key, data), Digest.HmacSha256(key, data));
    }

    [Theory]
    [InlineData(new byte[] { }, new byte[] { }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 4 }, false)]
    [InlineData(new byte[] { 9, 2, 3 }, new byte[] { 1, 2, 3 }, false)]
    [InlineData(new byte[] { 1, 2 }, new byte[] { 1, 2, 3 }, false)]
    public void FixedTimeEquals_tells_equal_bytes(byte[] a, byte[] b, bool equal) => Assert.Equal(equal, Digest.FixedTimeEquals(a, b));
}
