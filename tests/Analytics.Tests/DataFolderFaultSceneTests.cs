using Engine.Injection;
using Engine.UI;
using Quarvel.Analytics;
using Quarvel.GameName;
using Quarvel.Lite.Utils;

namespace Analytics.Tests;

/// <summary>
/// The game scene over a data folder whose disk is full (every atomic replace fails, as the full disk does):
/// every binding is installed, the player is told once, play goes on, and quitting throws nothing.
/// The real faults (a folder that cannot be created, a read-only or full filesystem) are run in a window by the
/// app's tests.
/// </summary>
[Collection("Process-wide state")]
public sealed class DataFolderFaultSceneTests : IDisposable
{
    private readonly TestEngine _engine = new(platform: RuntimePlatform.LinuxPlayer, options: GameEngineOptions.Default);

    public void Dispose()
    {
        new SceneObject("Reset").AddComponent<AnalyticsMk>().Construct(null!);
        _engine.Dispose();
    }

    private void LoadGameScene(string what)
    {
        Platform.Scenes.LoadScene(1);
        _engine.Step();
        _engine.StepUntil(() => GameManager.Instance is { CurrentState: GameManager.GameState.Start } && SceneContext.For(Platform.Scenes.ActiveScene) is { IsInstalled: true }, 5, what);
    }

    private static SceneObject Banner => Platform.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Data Folder Notice").Transform.Find("Banner")!.SceneObject;

    [Fact]
    public void A_full_disk_leaves_every_binding_in_place_and_tells_the_player_once()
    {
        _engine.Runtime.Platform.BeforeFileReplace = _ => throw new IOException("No space left on device");

        LoadGameScene("the start screen");

        var context = SceneContext.For(Platform.Scenes.ActiveScene)!;
        Assert.NotNull(context.Resolve<ISaveSystem>());
        Assert.NotNull(context.Resolve<AnalyticsManager>());
        Assert.Contains("is full", Platform.DataFolderProblem, StringComparison.Ordinal);
        Assert.Single(_engine.Log.Messages(LogLevel.Error), m => m.StartsWith("Progress cannot be kept: the disk that holds ", StringComparison.Ordinal));
        Assert.True(Banner.ActiveInHierarchy);
        Assert.StartsWith("PROGRESS CANNOT BE SAVED\nThe disk that holds ", Banner.GetComponentInChildren<UIText>()!.Text, StringComparison.Ordinal);

        _engine.StepSeconds(10f);
        Assert.False(Banner.ActiveInHierarchy);

        // A retry reloads the scene: the player has been told already.
        LoadGameScene("the start screen again");
        Assert.False(Banner.ActiveInHierarchy);

        var quit = Record.Exception(() => _engine.Runtime.Quit());
        Assert.Null(quit);
        Assert.Single(_engine.Log.Messages(LogLevel.Error), m => m.Contains("Progress cannot be kept", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // and the disk is full: the second message waits for the first
    public void Unreadable_preferences_are_told_once_with_the_name_the_damaged_file_is_kept_under(bool diskFull)
    {
        const string Cut = """{ "LVL": { "int": 3 }, "best.1.turns": { "in""";
        File.WriteAllText(Platform.Preferences.FilePath, Cut);
        _engine.Restart();
        if (diskFull) _engine.Runtime.Platform.BeforeFileReplace = _ => throw new IOException("No space left on device");
        string keptAs = Platform.Preferences.Damage!.KeptAs;

        LoadGameScene("the start screen");
        Assert.True(Banner.ActiveInHierarchy);

        // The first setting change keeps the damaged file aside before writing the new one.
        Platform.Settings.Mute.Value = true;
        Platform.Preferences.Save();
        Assert.Equal(Cut, File.ReadAllText(Path.Combine(_engine.DataPath, keptAs)));
        // A write the full disk refused leaves the damaged file where it was, to recover from next time.
        if (diskFull) Assert.Equal(Cut, File.ReadAllText(Platform.Preferences.FilePath));

        // Every message in turn, each once, then the banner goes.
        var shown = new List<string>();
        for (int frame = 0; frame < 20 * 60 && Banner.ActiveInHierarchy; frame++)
        {
            string text = Banner.GetComponentInChildren<UIText>()!.Text;
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            _engine.Step();
        }
        Assert.False(Banner.ActiveInHierarchy);
        Assert.Contains("YOUR SAVED GAME COULD NOT BE READ\nStarting fresh. The old file is kept as " + keptAs + ".", shown);
        Assert.Equal(diskFull ? 2 : 1, shown.Count);
        if (diskFull) Assert.Single(shown, m => m.StartsWith("PROGRESS CANNOT BE SAVED\n", StringComparison.Ordinal));

        LoadGameScene("the start screen again");
        Assert.False(Banner.ActiveInHierarchy);
    }

    [Fact]
    public void A_write_the_cooldown_held_back_is_made_when_the_scene_unloads()
    {
        LoadGameScene("the start screen");
        var save = SceneContext.For(Platform.Scenes.ActiveScene)!.Resolve<ISaveSystem>()!;
        save.SetValue("coins", 1);
        save.SetValue("coins", 2); // within the game save's one-second cooldown: held back

        string file = Path.Combine(_engine.DataPath, "SaveData");
        Assert.Contains("\"coins\":\"1\"", File.ReadAllText(file), StringComparison.Ordinal);

        Platform.Scenes.LoadScene(1);
        _engine.Step(2);
        Assert.Contains("\"coins\":\"2\"", File.ReadAllText(file), StringComparison.Ordinal);
        bool? valid = null;
        _ = new SaveSystemJson("SaveData", useHash: true, saveDataValid: v => valid = v);
        Assert.True(valid);
    }
}
