using System.ComponentModel;
using Engine;
using Engine.Diagnostics;
using Quarvel.Lite.AntiPattern;
using Quarvel.Lite.Utils;

namespace Quarvel.GameName;

/// <summary>
/// The options the debug panel shows under "Framework Lite Utils": the app's version, its build number and an
/// action that empties the game's save store. One instance, <see cref="Current"/>, registered with the panel's
/// registry by <see cref="OnStartup"/>. The save system comes from <see cref="AddFrameworkLiteDependencies"/> or,
/// failing that, from the service locator on first use; once found it is kept for the life of the process.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    private const string Category = "Framework Lite Utils";

    private static ISaveSystem? _saveSystem;

    private PropertyChangedEventHandler? _standardPropertyChanged;

    /// <summary>The one options object, created when the class is first used.</summary>
    public static DebugOptions Current { get; } = new();

    /// <summary>The panel's own change notification: (sender, property name).</summary>
    public event Action<object, string>? PropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => _standardPropertyChanged += value;
        remove => _standardPropertyChanged -= value;
    }

    /// <summary>The application's version string as set for the build.</summary>
    [OptionCategory(Category), OptionSort(0)]
    public string VersionNumber => Platform.Version;

    /// <summary>The build number of the build-number asset (0 when the asset is missing).</summary>
    [OptionCategory(Category), OptionSort(0)]
    public int BuildNumber => BuildNumberContainer.Instance.BuildNumber;

    /// <summary>Hands the save system that <see cref="RemoveAllSavedData"/> empties.</summary>
    public static void AddFrameworkLiteDependencies(ISaveSystem saveSystem) => _saveSystem = saveSystem;

    /// <summary>Adds <see cref="Current"/> to the debug panel's registry; run once after the first scene has loaded.</summary>
    public static void OnStartup() => EngineRuntime.Current.DebugOptions.Add(Current);

    /// <summary>
    /// Empties the save store at once, past any cooldown. Without a save system handed in, asks the service locator
    /// (which warns when it has none) and keeps what it finds; with none at all, warns "Save system not found".
    /// </summary>
    [OptionCategory(Category), OptionSort(1)]
    public void RemoveAllSavedData()
    {
        if (_saveSystem is null) ServiceLocator.Instance.TryGetService<ISaveSystem>(out _saveSystem);
        if (_saveSystem is null)
        {
            Log.Warning("Save system not found");
            return;
        }
        try
        {
            _saveSystem.RemoveAllData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store is empty in memory; the data folder's fault has been reported to the player.
        }
    }

    /// <summary>Raises the panel's change event, then the standard one, for <paramref name="propertyName"/>.</summary>
    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        _standardPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    /// <summary>Forgets the save system (tests only: in the app it is never cleared).</summary>
    internal static void ForgetSaveSystem() => _saveSystem = null;
}
