using Engine;
using Engine.Injection;
using Engine.Reactive;
using FacebookSdk;
using Microsoft.Extensions.DependencyInjection;
using Quarvel.Analytics;
using Quarvel.Lite.Utils;

namespace Quarvel.GameName;

/// <summary>
/// The game scene's composition root. On creation it fixes the frame rate and starts the Facebook SDK; as the
/// scene's installer it creates the game's save system, the analytics manager and the user id, binds the save
/// system, the message broker and the manager as ready-made instances, and starts analytics with consent.
/// A data folder that keeps nothing (reported to the player by the platform) leaves every binding in place: the
/// stores work in memory for the run. Writes that the save's cooldown held back are made when the scene
/// unloads and when the game quits.
/// </summary>
public sealed class GameInstaller : Installer
{
    private SaveSystemJson? _saveSystem;

    protected override void OnCreate()
    {
        Platform.TargetFrameRate = 60;
        InitializeFacebook();
    }

    public override void InstallBindings(IServiceCollection services)
    {
        _saveSystem = new SaveSystemJson("SaveData", true, 1f, true, OnSaveDataChecked);
        services.AddSingleton<ISaveSystem>(_saveSystem);
        services.AddSingleton<IMessageBroker>(MessageBroker.Default);
        var analyticsManager = new AnalyticsManager(AnalyticsSettings.Instance, new GameAnalyticsWrapper());
        services.AddSingleton(analyticsManager);
        // A replay is watched, not played: no session starts and nothing is reported.
        if (!EngineRuntime.Current.Replays.IsPlaying) analyticsManager.QuarvelInitialize(true, ObtainUserId());
    }

    protected override void OnDestroyed() => SaveHeldBackData();

    protected override void OnApplicationQuit() => SaveHeldBackData();

    private static string ObtainUserId()
    {
        try
        {
            return new UserIdManager().GetUserId();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id could not be kept (the platform has told the player); it is the same id, made again next run.
            return SHA256Util.Hash(Platform.DeviceUniqueIdentifier);
        }
    }

    private void SaveHeldBackData()
    {
        try
        {
            _saveSystem?.SaveHeldBackData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported to the player by the save system's platform; quitting goes on.
        }
    }

    private void InitializeFacebook()
    {
        // A replay that plays reports no activation: it is not the player opening the game.
        if (EngineRuntime.Current.Replays.IsPlaying) return;
        if (Facebook.IsInitialized)
        {
            Facebook.ActivateApp();
            return;
        }
        Facebook.Init(FacebookInitCallback);
    }

    private void FacebookInitCallback()
    {
        if (Facebook.IsInitialized)
        {
            Facebook.ActivateApp();
            return;
        }
        if (AnalyticsSettings.Instance.LoggingEnabled) Log.Warning("QUARVEL ANALYTICS: Failed to Initialize the Facebook SDK");
    }

    // The save system logs the check's result itself; the game does nothing more with it.
    private static void OnSaveDataChecked(bool valid)
    {
    }
}
