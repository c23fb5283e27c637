using System.Security.Cryptography;

namespace GameAnalyticsSdk;

/// <summary>The collection API's request signature: base64 of the HMAC-SHA256 of the exact body bytes, keyed with the secret key.</summary>
public static class RequestSigner
{
    public static string Sign(ReadOnlySpan<byte> body, ReadOnlySpan<byte> secretKey)
    {
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secretKey, body, mac);
        return Convert.ToBase64String(mac);
    }
}
