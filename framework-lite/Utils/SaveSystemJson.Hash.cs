using Engine;
using Engine.Digests;

namespace Quarvel.Lite.Utils;

// The integrity hash: a companion save file "<name>_hash" holds the HMAC-MD5 of the save file's bytes under
// "hash". A mismatch is only reported; the data loads either way. File and companion are written as a pair.
public sealed partial class SaveSystemJson
{
    private const string HashKey = "hash";
    private const string HashFileSuffix = "_hash";

    /// <summary>The digest of the file at <paramref name="path"/> under the framework's save hash key.</summary>
    internal static byte[] CreateAndGetHash(string path) => CreateAndGetHash(path, FrameworkLiteSettings.Instance.SaveHashKeyBytes);

    internal static byte[] CreateAndGetHash(string path, byte[] key)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return Hmac.Md5(key, bytes);
    }

    private string CompanionPath => Path + HashFileSuffix;

    /// <summary>
    /// Writes the save file's new <paramref name="bytes"/> and the companion holding their digest as one pair: both
    /// are staged before either is replaced, the save file first. A crash between the two replaces leaves the
    /// staged companion on disk, and the next load finishes the pair (<see cref="FinishInterruptedWrite"/>).
    /// </summary>
    private void WriteWithHash(string path, byte[] bytes)
    {
        var companion = OpenCompanion();
        companion.SavedData[HashKey] = SaveValueText.Write(Hmac.Md5(FrameworkLiteSettings.Instance.SaveHashKeyBytes, bytes));
        byte[] companionBytes = companion.NextFileContent();
        AtomicFile.WritePair(path, bytes, CompanionPath, companionBytes);
    }

    /// <summary>
    /// A staged companion left by a write that stopped between its two replaces belongs to the save file when it
    /// holds the digest of the file as it lies now: it is moved in. Any other staged companion is from a write
    /// that never replaced the save file, and is dropped. Only a digest made with the key can match, so this
    /// never vouches for a changed file.
    /// </summary>
    private void FinishInterruptedWrite()
    {
        string staged = AtomicFile.TemporaryPath(CompanionPath);
        if (!File.Exists(staged)) return;
        try
        {
            bool belongs = SaveFileFormat.Read(staged).TryGetValue(HashKey, out var text)
                && ReadDigest(text) is { } digest
                && digest.AsSpan().SequenceEqual(CreateAndGetHash(Path));
            if (belongs) File.Move(staged, CompanionPath, overwrite: true);
            else File.Delete(staged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be changed keeps the staged file for a later start; the check reports as it finds.
        }
    }

    private SaveSystemJson OpenCompanion() => new(_fileName + HashFileSuffix, useHash: false, saveDataValid: null);

    /// <summary>The stored digest, or none when the companion holds no "hash" that reads as bytes.</summary>
    private byte[]? GetSavedHash()
    {
        var companion = OpenCompanion();
        return companion.TryGetStoredText(HashKey, out var text) ? ReadDigest(text) : null;
    }

    private static byte[]? ReadDigest(string text)
    {
        try
        {
            return SaveValueText.Read<byte[]>(text);
        }
        catch (Newtonsoft.Json.JsonException)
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
