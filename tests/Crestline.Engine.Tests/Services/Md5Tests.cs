/*
 * Holds Md5.Hex to known digests in lower-case hex, for strings and for byte arrays, and fixes
 * UTF-8 as the encoding of text.
 */
using Crestline.Engine.Services;

namespace Crestline.Engine.Tests.Services;

public class Md5Tests
{
    [Theory]
    // The test suite of RFC 1321, appendix A.5.
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Hex_matches_the_reference_digests(string text, string expected)
    {
        Assert.Equal(expected, Md5.Hex(text));
        // These texts are plain ASCII, so their bytes are the same in UTF-8 and both calls must
        // agree. The last has 80 characters and so runs past one 64-byte block.
        Assert.Equal(expected, Md5.Hex(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Text_is_hashed_as_utf8()
    {
        // "é" is C3 A9 in UTF-8 (E9 00 in UTF-16).
        Assert.Equal(Md5.Hex(new byte[] { 0xC3, 0xA9 }), Md5.Hex("é"));
        Assert.NotEqual(Md5.Hex(new byte[] { 0xE9, 0x00 }), Md5.Hex("é"));
        // The cast selects the string overload, where null is refused and not hashed as empty
        // text.
        Assert.Throws<ArgumentNullException>(() => Md5.Hex((string)null));
    }
}
