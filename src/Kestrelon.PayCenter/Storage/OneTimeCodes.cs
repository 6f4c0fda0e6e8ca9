using System.Security.Cryptography;
using System.Text;

namespace Kestrelon.PayCenter.Storage;

/// <summary>
/// One-time codes are kept only as keyed hashes: HMAC-SHA256 under a key derived from the
/// application secret, over the order number and the code. Six digits would fall to a plain hash at
/// once; without the secret, the database gives no code back.
/// </summary>
internal sealed class OneTimeCodes(string appSecret)
{
    private readonly byte[] key = HKDF.DeriveKey(
        HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(appSecret), 32, info: "kestrelon sandbox one-time codes"u8.ToArray());

    public string Hash(string orderNo, string code) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(orderNo + ":" + code)));
}
