using System.Security.Cryptography;

namespace Quarvel.Lite.Utils;

// The integrity hash: a companion save file "<name>_hash" holds the HMAC-MD5 of the save file's bytes under
// "hash". A mismatch is only reported; the data loads either way.
public sealed partial class SaveSystemJson
{
    private const string HashKey = "hash";
    private const string HashFileSuffix = "_hash";

    /// <summary>The digest of the file at <paramref name="path"/> under the framework's save hash key.</summary>
    internal static byte[] CreateAndGetHash(string path) => CreateAndGetHash(path, FrameworkLiteSettings.Instance.SaveHashKeyBytes);

    internal static byte[] CreateAndGetHash(string path, byte[] key)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return HMACMD5.HashData(key, stream);
    }

    private void SetHash()
    {
        var companion = new SaveSystemJson(_fileName + HashFileSuffix, useHash: false, saveDataValid: null);
        byte[] digest = CreateAndGetHash(Path);
        companion.SetValue(HashKey, digest, SaveMode.Normal, null);
    }

    /// <summary>The stored digest, or none when the companion holds no "hash" that reads as bytes.</summary>
    private byte[]? GetSavedHash()
    {
        var companion = new SaveSystemJson(_fileName + HashFileSuffix, useHash: false, saveDataValid: null);
        if (!companion.TryGetStoredText(HashKey, out var text)) return null;
        try
        {
            return SaveValueText.Read<byte[]>(text);
        }
        catch (Exception e) when (SaveValueText.IsConversionFailure(e))
        {
            return null;
        }
    }

    /// <summary>
    /// An empty save file is always valid. Otherwise the stored digest must equal the file's digest; a file with
    /// no readable stored digest cannot be vouched for and is reported invalid.
    /// </summary>
    private bool IsSaveDataValid()
    {
        string path = Path;
        if (new FileInfo(path).Length == 0) return true;
        byte[]? saved = GetSavedHash();
        if (saved is null) return false;
        byte[] current = CreateAndGetHash(path);
        return string.Equals(Convert.ToHexString(saved), Convert.ToHexString(current), StringComparison.Ordinal);
    }
}
