/*
 * Checks how CompressionHelper.UnzipString reads a block, using blocks that Compress builds here
 * and can give a false length or a damaged stream. Three outcomes are kept apart: the text, null
 * for input that is not Base64, and InvalidDataException for Base64 whose content is broken.
 */
using System.Text;
using ICSharpCode.SharpZipLib.BZip2;
using Tavrin.Compress;

namespace Brambleport.Tests.Toolkit;

public class CompressionHelperTests
{
    /// <summary>Base64 of a little-endian length field followed by the bzip2 stream of the text.</summary>
    internal static string Compress(string text, int? lengthField = null, Func<byte[], byte[]>? damage = null)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var packed = new MemoryStream();
        // Disposing the bzip2 stream writes out its last data, so the bytes are taken only after
        // this block; IsStreamOwner = false leaves the memory stream open.
        using (var bz = new BZip2OutputStream(packed) { IsStreamOwner = false })
            bz.Write(plain, 0, plain.Length);
        var stream = packed.ToArray();
        if (damage != null) stream = damage(stream);
        var block = new byte[4 + stream.Length];
        BitConverter.TryWriteBytes(block.AsSpan(0, 4), lengthField ?? plain.Length);
        // TryWriteBytes uses the machine's byte order, so a big-endian machine has to turn the
        // field round.
        if (!BitConverter.IsLittleEndian) Array.Reverse(block, 0, 4);
        stream.CopyTo(block, 4);
        return Convert.ToBase64String(block);
    }

    [Fact]
    public void Exact_length_gives_the_text_back()
    {
        string json = "{\"levels\":[{\"number\":1,\"width\":9}]}";
        Assert.Equal(json, CompressionHelper.UnzipString(Compress(json)));
        Assert.Equal("", CompressionHelper.UnzipString(Compress("")));
    }

    [Fact]
    public void A_length_field_beyond_the_stream_pads_with_zero_characters()
    {
        // Six characters against a length of 10 leave four zero characters at the end.
        var text = CompressionHelper.UnzipString(Compress("abcdef", lengthField: 10));
        Assert.Equal("abcdef\0\0\0\0", text);
    }

    [Fact]
    public void A_shorter_length_field_cuts_the_text()
    {
        Assert.Equal("abc", CompressionHelper.UnzipString(Compress("abcdef", lengthField: 3)));
    }

    [Fact]
    public void A_long_text_is_read_whole_even_when_the_stream_hands_it_out_in_parts()
    {
        // The numbers 0 to 19999 with their commas make 108,890 characters, too many to count on a
        // single read.
        var sb = new StringBuilder();
        for (int i = 0; i < 20000; i++) sb.Append(i).Append(',');
        string text = sb.ToString();
        Assert.Equal(text, CompressionHelper.UnzipString(Compress(text)));
    }

    /// <summary>
    /// The last case uses only Base64 letters but has three of them, not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[]}")]
    [InlineData("not base64 at all!")]
    [InlineData("abc")]
    public void Text_that_is_not_base64_gives_nothing(string text) =>
        Assert.Null(CompressionHelper.UnzipString(text));

    /// <summary>
    /// Three bytes cannot hold the four-byte length field. In the bzip2 row the bytes 3, 0, 0, 0
    /// are a valid length of 3, so the failure must come from the stream behind it.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "shorter than the length field", Convert.ToBase64String(new byte[] { 1, 2, 3 }) },
        { "negative length", Compress("abc", lengthField: -1) },
        { "length beyond the bound", Compress("abc", lengthField: CompressionHelper.MaxPlainLength + 1) },
        { "not a bzip2 stream", Convert.ToBase64String(new byte[] { 3, 0, 0, 0, 9, 9, 9, 9, 9, 9, 9, 9 }) },
        { "stream cut short", Compress(new string('x', 5000) + "yz", damage: s => s[..(s.Length / 2)]) },
        { "stream body corrupted", Compress("the quick brown fox jumps over the lazy dog", damage: s => { s[20] ^= 0x5A; s[21] ^= 0xA5; return s; }) },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_block_is_an_error(string why, string block)
    {
        var e = Assert.Throws<InvalidDataException>(() => CompressionHelper.UnzipString(block));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }
}
