using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Kestrelon.PayCenter.Wire;

/// <summary>
/// The digests, ciphers and packing that the two wire formats use,
/// written for the server side. Private to the service: the client library has its own.
/// </summary>
internal static class WireCrypto
{
    private const string IdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const string TokenAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // The clients' wire formats are signed with SHA-1 (game server) and MD5 (pay center): the service must
    // check those very digests. Nothing else here uses either.
#pragma warning disable CA5350, CA5351

    /// <summary>SHA-1 over the UTF-8 bytes, 40 lower-case hexadecimal digits.</summary>
    public static string Sha1Hex(string text) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>MD5 over the UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hex(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5350, CA5351

    /// <summary>Compares two texts in time that depends only on their lengths.</summary>
    public static bool FixedTimeEquals(string? a, string? b)
    {
        if (a is null || b is null)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
    }

    public static string ToBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Inverse of the envelope cipher: Base64 text, first block is
    /// the CBC IV of the rest, PKCS#7 removed. Returns null when anything does not fit.
    /// </summary>
    public static byte[]? DecryptEnvelope(string keyText, string base64Cipher)
    {
        try
        {
            var bytes = Convert.FromBase64String(base64Cipher);
            if (bytes.Length < 32 || bytes.Length % 16 != 0)
            {
                return null;
            }

            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(keyText);
            return aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7);
        }
        catch (FormatException)
        {
            return null;
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>
    /// The cipher that <c>AESTool.Decipher</c> reverses:
    /// AES-CBC, PKCS#7, key and IV the UTF-8 bytes of their texts, Base64 of the cipher bytes.
    /// </summary>
    public static string AesToolEncrypt(string keyText, string ivText, string plainText)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(keyText);
        return Convert.ToBase64String(
            aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), Encoding.UTF8.GetBytes(ivText), PaddingMode.PKCS7));
    }

    /// <summary>The client's <c>ZipCompress</c>: zlib (RFC 1950) at the default level, then Base64.</summary>
    public static string ZipCompress(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        using var buffer = new MemoryStream();
        using (var zlib = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(Encoding.UTF8.GetBytes(text));
        }

        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The client's <c>ZipDecompress</c>; null instead of the client's empty text on failure.</summary>
    public static string? ZipDecompress(string text, int maxBytes)
    {
        try
        {
            var packed = Convert.FromBase64String(text);
            using var zlib = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = zlib.Read(chunk, 0, chunk.Length)) > 0)
            {
                output.Write(chunk, 0, read);
                if (output.Length > maxBytes)
                {
                    return null;
                }
            }

            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (FormatException)
        {
            return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Random text from the lower-case letters and digits.</summary>
    public static string RandomId(int length) => RandomNumberGenerator.GetString(IdAlphabet, length);

    /// <summary>Random text from upper- and lower-case letters and digits (keys, IVs, tokens).</summary>
    public static string RandomToken(int length) => RandomNumberGenerator.GetString(TokenAlphabet, length);

    /// <summary>A six-digit one-time code.</summary>
    public static string RandomCode() =>
        RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
}
