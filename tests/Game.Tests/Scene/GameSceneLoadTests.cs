/*
 * Loads the authored game scene, runs thirty frames, and expects the start screen with no error or
 * warning logged on the way.
 */
using Quarvel.GameName;
namespace Game.Tests.Scene;

[Collection("Process-wide state")]
public class GameSceneLoadTests
{
    [Fact]
    public void The_authored_game_scene_loads_and_reaches_the_start_screen_without_errors()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Scenes.LoadScene(1);
        engine.Step(30);
        var errors = engine.Log.Messages(LogLevel.Error);
        // Joining the logged lines into the assertion message shows them when the check fails.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var warnings = engine.Log.Messages(LogLevel.Warning);
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
        Assert.NotNull(GameManager.Instance);
        Assert.Equal(GameManager.GameState.Start, GameManager.Instance!.CurrentState);
    }
}
