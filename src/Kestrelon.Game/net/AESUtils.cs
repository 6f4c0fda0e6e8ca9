using System.Security.Cryptography;
using System.Text;

namespace NetWork;

/// <summary>
/// The cipher of the encrypted request wrapper and its inverses. Keys are texts whose UTF-8 bytes are
/// the AES key (16, 24 or 32 bytes). Failures are logged and give an empty result; key material is never logged.
/// </summary>
public static class AESUtils
{
    public const int cipherMode = 1;

    private const int Block = 16;

    public static string AESEncrypt(string key, string plainText) => AESEncrypt(key, Encoding.UTF8.GetBytes(plainText));

    /// <summary>
    /// CBC over (IV ‖ payload) with a random IV: the IV cancels out, so block 0 is the key's encryption of a
    /// zero block and the output is the same for the same key and payload. Peers rely on this layout.
    /// </summary>
    public static string AESEncrypt(string key, byte[] bytes)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            var iv = RandomNumberGenerator.GetBytes(Block);
            var plain = new byte[Block + bytes.Length];
            iv.CopyTo(plain, 0);
            bytes.CopyTo(plain, Block);
            return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
        }
        catch (Exception e)
        {
            DebugLog.LogError("AESEncrypt fail " + e.GetType().Name + ": " + e.Message);
            return "";
        }
    }

    /// <summary>The plain bytes with their PKCS#7 tail still on; empty on failure.</summary>
    public static byte[] AESDecryptBytes(string key, byte[] encryptedBytes)
    {
        try
        {
            var all = Convert.FromBase64String(Encoding.UTF8.GetString(encryptedBytes));
            if (all.Length < 2 * Block || all.Length % Block != 0)
                throw new CryptographicException("cipher text of " + all.Length + " bytes is not whole blocks after the IV");
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes.DecryptCbc(all.AsSpan(Block), all.AsSpan(0, Block), PaddingMode.None);
        }
        catch (Exception e)
        {
            DebugLog.LogError("AESDecryptBytes fail " + e.GetType().Name + ": " + e.Message);
            return [];
        }
    }

    /// <summary>The plain text, with as many trailing characters dropped as the last one's value; "" on failure.</summary>
    public static string AESDecrypt(string key, byte[] encryptedBytes)
    {
        try
        {
            var plain = AESDecryptBytes(key, encryptedBytes);
            if (plain.Length == 0)
                return "";
            var text = Encoding.UTF8.GetString(plain);
            var pad = text[^1];
            return text[..(text.Length - pad)];
        }
        catch (Exception e)
        {
            DebugLog.LogError("AESDecrypt fail " + e.GetType().Name + ": " + e.Message);
            return "";
        }
    }

    /// <summary>UTF-8 bytes of Base64(IV ‖ CBC-PKCS#7 cipher) with a fresh random IV; empty on failure.</summary>
    public static byte[] AesEncrypt2(string key, byte[] data)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            var iv = RandomNumberGenerator.GetBytes(Block);
            var cipher = aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
            var all = new byte[Block + cipher.Length];
            iv.CopyTo(all, 0);
            cipher.CopyTo(all, Block);
            return Encoding.UTF8.GetBytes(Convert.ToBase64String(all));
        }
        catch (Exception e)
        {
            DebugLog.LogError("AesEncrypt2 fail " + e.GetType().Name + ": " + e.Message);
            return [];
        }
    }

    public static byte[] AesDecrypt2(string key, byte[] encryptedData)
    {
        try
        {
            var all = Convert.FromBase64String(Encoding.UTF8.GetString(encryptedData));
            if (all.Length < 2 * Block)
                throw new CryptographicException("cipher text too short");
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes.DecryptCbc(all.AsSpan(Block), all.AsSpan(0, Block), PaddingMode.PKCS7);
        }
        catch (Exception e)
        {
            DebugLog.LogError("AesDecrypt2 fail " + e.GetType().Name + ": " + e.Message);
            return [];
        }
    }
}
