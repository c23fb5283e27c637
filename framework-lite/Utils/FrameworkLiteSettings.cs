using System.Globalization;
using System.Text;
using Engine;
using Engine.Data;

namespace Quarvel.Lite.Utils;

/// <summary>
/// The framework's settings, loaded once per process from the resources path "Quarvel/FrameworkLiteSettings"
/// (a fresh object with the defaults when that asset is missing).
/// </summary>
public sealed class FrameworkLiteSettings : DataAsset
{
    /// <summary>Where the asset lives under the resources folder.</summary>
    public const string ResourcePath = "Quarvel/FrameworkLiteSettings";

    /// <summary>
    /// The integrity hash key of save files, as a positive number whose decimal digits are the key.
    /// Every build that must accept another build's save files uses the same value.
    /// </summary>
    public const int DefaultSaveHashKey = 4719253;

    private static FrameworkLiteSettings? _instance;

    [Authored] private int _saveHashKey = DefaultSaveHashKey;

    // Full names ("Namespace.Type", nested types "Namespace.Outer+Inner") of types that save files may recreate
    // by name besides those marked [SaveData]: types the framework cannot mark, such as another module's records.
    [Authored] private List<string> _saveDataTypes = new();

    private byte[]? _saveHashKeyBytes;

    /// <summary>The settings in use; loaded on first request and kept for the life of the process.</summary>
    public static FrameworkLiteSettings Instance => _instance ??= Load();

    public int SaveHashKey => _saveHashKey;

    /// <summary>Full names of the types that save files may recreate besides those marked <see cref="SaveDataAttribute"/>.</summary>
    public IReadOnlyList<string> SaveDataTypes => _saveDataTypes;

    internal bool ListsSaveDataType(Type type) => type.FullName is { } name && _saveDataTypes.Contains(name, StringComparer.Ordinal);

    /// <summary>The HMAC key of save files: the ASCII bytes of <see cref="SaveHashKey"/> in decimal. Do not modify.</summary>
    internal byte[] SaveHashKeyBytes => _saveHashKeyBytes ??= Encoding.ASCII.GetBytes(_saveHashKey.ToString(CultureInfo.InvariantCulture));

    protected override void OnLoaded()
    {
        if (_saveHashKey <= 0) throw new InvalidDataException($"{ResourcePath}: _saveHashKey must be a positive number, not {_saveHashKey}.");
    }

    private static FrameworkLiteSettings Load()
    {
        var loaded = Resources.Load<FrameworkLiteSettings>(ResourcePath);
        if (loaded is not null) return loaded;
        Log.Info("QUARVEL LITE: There's no framework settings. Creating a new one.");
        return new FrameworkLiteSettings();
    }
}
