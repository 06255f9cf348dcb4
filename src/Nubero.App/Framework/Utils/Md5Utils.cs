using System.Security.Cryptography;
using System.Text;

public static class Md5Utils
{
    static readonly Encoding Gb2312 = LoadGb2312();

    static Encoding LoadGb2312()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding("GB2312");
    }

    /// <summary>MD5 of the text's GB2312 bytes as 32 lower-case hex digits (a checksum, not a secret).</summary>
    public static string MD5Encrypt(string text) => Convert.ToHexStringLower(MD5.HashData(Gb2312.GetBytes(text)));
}
