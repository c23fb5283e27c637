using System.Text;
using Engine.Digests;

namespace Quarvel.Analytics;

public static class SHA256Util
{
    /// <summary>The SHA-256 digest of <paramref name="value"/>'s UTF-8 bytes as 64 lower-case hexadecimal digits. Throws <see cref="ArgumentNullException"/> for none.</summary>
    public static string Hash(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(value)));
    }
}
