/*
 * Encrypts text to Base64 and back with AES under a fixed set of key, IV, mode and padding. Both
 * directions go through Create, which builds a new Aes from the current fields, so a changed field
 * takes effect on the next call. The IV is not part of the output, so the reading side must be
 * given the same four settings.
 */
using System.Security.Cryptography;
using System.Text;

namespace NetWork;

/// <summary>A keyed AES transform with key and IV given as texts (their UTF-8 bytes).</summary>
public class AESTool
{
    public string Key;
    public string IV;
    public CipherMode Model;
    public PaddingMode Padding;

    public AESTool(string Key, string IV, CipherMode Model, PaddingMode Padding)
    {
        this.Key = Key;
        this.IV = IV;
        this.Model = Model;
        this.Padding = Padding;
    }

    /// <summary>
    /// The key text must come to 16, 24 or 32 UTF-8 bytes and the IV text to 16; other lengths
    /// throw here. The caller disposes the result.
    /// </summary>
    private Aes Create()
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        aes.IV = Encoding.UTF8.GetBytes(IV);
        aes.Mode = Model;
        aes.Padding = Padding;
        return aes;
    }

    public string Encrypt(string content)
    {
        using var aes = Create();
        using var enc = aes.CreateEncryptor();
        var bytes = Encoding.UTF8.GetBytes(content);
        // The whole text goes through as one final block, so padding is applied here: under CBC
        // with PKCS7, 16 bytes of text become 32 of cipher.
        return Convert.ToBase64String(enc.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    /// <summary>Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on bad input.</summary>
    public string Decipher(string base64Str)
    {
        using var aes = Create();
        using var dec = aes.CreateDecryptor();
        var bytes = Convert.FromBase64String(base64Str);
        return Encoding.UTF8.GetString(dec.TransformFinalBlock(bytes, 0, bytes.Length));
    }
}
