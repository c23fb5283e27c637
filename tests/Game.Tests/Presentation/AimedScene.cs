using Convoy.Playtest;
using Engine.Physics;
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

/// <summary>The authored game scene at a level, started by a tap, with helpers to aim by pointer as a player does and to read what the feedback showed.</summary>
internal sealed class AimedScene : IDisposable
{
    public readonly TestEngine Engine;
    public readonly GamePlayer Player;

    public AimedScene(int seed = 3, int level = 1)
    {
        Engine = new TestEngine(seed: seed, options: GameEngineOptions.Default);
        Engine.Runtime.Platform.IsDevelopment = false;
        Engine.Runtime.Preferences.SetInt("LVL", level - 1);
        Player = new GamePlayer(Engine.Runtime, Engine.FrameTime);
        Engine.Runtime.Scenes.LoadScene(1);
        Player.Frames(2);
        Player.Tap(Player.ScreenCentre);
        Assert.Equal(GameManager.GameState.PlayerStart, Manager.CurrentState);
    }

    public GameManager Manager => Player.Manager;
    public AimReadout Readout => Root("Feedback Canvas").GetComponent<AimReadout>()!;

    public SceneObject Root(string name) => Manager.SceneObject.Scene!.RootObjects.First(o => o.Name == name);

    /// <summary>Presses, drags the gun to the angles that put the shot through <paramref name="target"/> and keeps holding.</summary>
    public void HoldAimAt(Vector3 target)
    {
        var m = Manager;
        float speed = m._weapons[m._currentWeaponIdx].projectilePrefab.Speed();
        var (pitch, yaw) = AimSolver.Solve(m._shooter, speed, PhysicsWorld.Gravity, target);
        HoldAim(pitch, yaw);
    }

    public void HoldAim(float pitch, float yaw)
    {
        var start = Player.ScreenCentre;
        Engine.PointerDown(start);
        Player.Frame();
        Player.HoldAimTo(start, pitch, yaw);
    }

    public UIDrawItem? Drawn(SceneObject o)
    {
        foreach (var item in Engine.Runtime.GetSystem<UISystem>().DrawItems)
            if (item.Image?.SceneObject == o || item.Text?.SceneObject == o) return item;
        return null;
    }

    public HitFeedback Feedback => Root("Feedback Canvas").GetComponent<HitFeedback>()!;

    /// <summary>The enemy nearest the convoy.</summary>
    public EnemyBase FrontJeep => Manager._enemies.OrderBy(e => e.GridPosition().y).First();

    /// <summary>Lets go of the pointer, which fires.</summary>
    public void Fire()
    {
        Engine.PointerUp();
        Player.Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most <paramref name="seconds"/> of game time); the feedback labels that appeared meanwhile, in order.</summary>
    public List<string> LabelsUntil(Func<bool> condition, float seconds = 30f)
    {
        var seen = new List<string>();
        Action<string> note = seen.Add;
        Feedback.LabelShown += note;
        Player.RunUntil(condition, seconds);
        Feedback.LabelShown -= note;
        return seen;
    }

    public void Dispose() => Engine.Dispose();
}
