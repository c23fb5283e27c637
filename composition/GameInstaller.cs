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
/// </summary>
public sealed class GameInstaller : Installer
{
    private ISaveSystem? _saveSystem;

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
        string userId = new UserIdManager().GetUserId();
        analyticsManager.QuarvelInitialize(true, userId);
    }

    private void InitializeFacebook()
    {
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
