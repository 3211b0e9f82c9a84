using System.Security.Cryptography;
using System.Text;

namespace Vantrel;

/// <summary>Digests in the text forms the saved values use.</summary>
public static class CryptographyHelper
{
    /// <summary>MD5 of the text's ASCII bytes (other characters become '?'), as 16 upper-case hex pairs joined by "-".</summary>
    public static string ToMd5(string aText) => BitConverter.ToString(MD5.HashData(Encoding.ASCII.GetBytes(aText)));

    /// <summary>SHA-256 of the UTF-8 bytes as 64 lower-case hex digits.</summary>
    public static string ToSha256(string aText) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(aText)));

    /// <summary>SHA-1 of the ASCII bytes as upper-case hex pairs joined by "-".</summary>
    public static string Sha1Sum2(string aText) => BitConverter.ToString(SHA1.HashData(Encoding.ASCII.GetBytes(aText)));
}
