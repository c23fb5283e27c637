using System.Globalization;
using Engine;
using Engine.Data;
using Engine.Video;

namespace Quarvel.Lite.Bootstrap;

/// <summary>
/// The boot scene's component: plays the splash video, starts loading the game scene in the background in the
/// first frame the video plays, holds the loaded scene back, and lets it switch in when the video has ended
/// (plus a short pause) or at the forced time, whichever comes first. The two switches are timed calls by name
/// and the first one that finds a load in progress cancels the other.
/// A video that never plays (no player, no clip, a broken file) would leave the boot scene showing for ever,
/// so the forced time then starts the load itself and lets it switch in as soon as it is read.
/// With <see cref="_skipOnInput"/>, a click, a key or a gamepad button skips the splash: the game scene switches in
/// as soon as it has loaded.
/// </summary>
public sealed class LoadGameScene : Behaviour
{
    private const string ActivateSceneCall = nameof(ActivateScene);
    private const string ForceLoadSceneCall = nameof(ForceLoadScene);

    [Authored] internal DataAsset? _loaderConfigContainer;
    [Authored] internal VideoPlayer? _videoPlayer;
    [Authored] internal SceneLoadMode _loadSceneMode = SceneLoadMode.Single;
    [Authored] internal int _sceneToLoad = 1;
    [Authored] internal float _waitTimeAfterVideoHasEnded = 0.1f;
    [Authored] internal float _forceLoadTime = 5f;
    [Authored] internal bool _skipOnInput;
    internal SceneLoadOperation? _sceneLoad;

    protected override void OnFirstFrame()
    {
        if (_videoPlayer.Exists())
        {
            _videoPlayer!.EndReached += EndReached;
            _videoPlayer.Play();
        }
        else
        {
            Log.Error("QUARVEL LITE: " + nameof(LoadGameScene) + " on '" + Name + "' has no video player; the game scene loads at the forced time.");
        }
        Invoke(ForceLoadSceneCall, _forceLoadTime);
    }

    protected override void OnUpdate()
    {
        if (_sceneLoad is null && _videoPlayer.Exists() && _videoPlayer!.IsPlaying) LoadScene(true);
        if (_skipOnInput && SkipPressed()) Skip();
    }

    /// <summary>The player skipped the splash: the game scene switches in as soon as it has loaded.</summary>
    public void Skip()
    {
        if (_sceneLoad is null) LoadScene(true);
        _sceneLoad!.AllowSceneActivation = true;
        CancelInvoke(ActivateSceneCall);
        CancelInvoke(ForceLoadSceneCall);
    }

    private static bool SkipPressed()
    {
        foreach (ref readonly var e in EngineRuntime.Current.Input.Events)
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.GamepadButtonDown) return true;
        return false;
    }

    private void LoadScene(bool loadAsync)
    {
        if (!loadAsync)
        {
            Platform.Scenes.LoadScene(_sceneToLoad, _loadSceneMode);
            return;
        }
        _sceneLoad = Platform.Scenes.LoadSceneAsync(_sceneToLoad, _loadSceneMode);
        _sceneLoad.AllowSceneActivation = false;
        if (_loadSceneMode == SceneLoadMode.Additive) _sceneLoad.Completed += OnSceneLoadCompleted;
    }

    private void EndReached(VideoPlayer videoPlayer) => Invoke(ActivateSceneCall, _waitTimeAfterVideoHasEnded);

    private void ActivateScene()
    {
        if (_sceneLoad is null) return;
        _sceneLoad.AllowSceneActivation = true;
        CancelInvoke(ForceLoadSceneCall);
    }

    private void ForceLoadScene()
    {
        if (_sceneLoad is null)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"QUARVEL LITE: The splash video did not play within {_forceLoadTime} s; loading scene {_sceneToLoad} now."));
            LoadScene(true);
        }
        _sceneLoad!.AllowSceneActivation = true;
        CancelInvoke(ActivateSceneCall);
    }

    private void OnSceneLoadCompleted(SceneLoadOperation operation)
    {
        if (operation.Error is not null) return;
        var scene = Platform.Scenes.GetSceneByBuildIndex(_sceneToLoad);
        if (scene is not null) Platform.Scenes.SetActiveScene(scene);
    }
}
