using Convoy.Playtest;
using Engine.Data;
using Quarvel.GameName;

namespace Game.Tests.Playtest;

/// <summary>
/// A first shot that takes out nobody never loses a level: the whole formation's first volley leaves the convoy some
/// hit points in every level of every pass, so a player who misjudges the opening shot plays on and sees why.
/// </summary>
[Collection("Process-wide state")]
public class FirstVolleyTests
{
    [Fact]
    public void A_missed_first_shot_leaves_the_convoy_standing_after_the_first_volley_in_every_level_of_every_pass()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var list = AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList);
        // Every pass the list authors, and one more: the last entry holds for every pass after it.
        int levels = list.levels.Length * (Math.Max(list.passes.Length, 1) + 1);
        var lost = new List<string>();
        for (int level = 1; level <= levels; level++)
        {
            engine.Runtime.Preferences.SetInt(LevelManager.LevelKey, level - 1);
            var before = GameManager.Instance;
            engine.Runtime.Scenes.LoadScene(1);
            var player = new GamePlayer(engine.Runtime, engine.FrameTime);
            Assert.True(player.RunUntil(() => GameManager.Instance is { CurrentState: GameManager.GameState.Start } m && m != before, 5f), $"level {level} did not start");
            var manager = player.Manager;
            player.Tap(player.ScreenCentre);
            Assert.True(player.WaitForSteadyGunner(), $"level {level}: the gunner never stood still");
            int formation = manager._enemies.Count;

            player.AimInWholePixelsAndFire(LevelTrial.MissPitch, LevelTrial.MissYaw, Int2.Zero);
            Assert.True(player.RunUntil(() => manager.CurrentState is GameManager.GameState.PlayerStart or GameManager.GameState.GameOver, 30f), $"level {level}: the turn did not end");

            Assert.True(manager._enemies.Count(e => e.piece.IsAlive()) == formation, $"level {level}: the shot meant to miss took out a vehicle");
            if (manager.CurrentState != GameManager.GameState.PlayerStart)
                lost.Add($"level {level}: {formation} vehicles took all {manager._convoyHitPoints} hit points");
            engine.Log.Clear();
        }
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }
}
