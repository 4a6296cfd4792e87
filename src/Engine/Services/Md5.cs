using System.Security.Cryptography;
using System.Text;

namespace Crestline.Engine.Services;

/// <summary>MD5 digests as lowercase hex text (RFC 1321), for checksums shared with the online services.</summary>
public static class Md5
{
    /// <summary>The 32-character lowercase hex MD5 of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string Hex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Hex(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The 32-character lowercase hex MD5 of <paramref name="bytes"/>.</summary>
    public static string Hex(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }
}
