using System.Security.Cryptography;
using System.Text;

namespace Quarvel.Analytics;

public static class SHA256Util
{
    /// <summary>The SHA-256 digest of <paramref name="value"/>'s UTF-8 bytes as 64 lower-case hexadecimal digits. Throws <see cref="ArgumentNullException"/> for none.</summary>
    public static string Hash(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var sha = SHA256.Create();
        return Convert.ToHexStringLower(sha.ComputeHash(Encoding.UTF8.GetBytes(value)));
    }
}
