using System.Numerics;
using System.Security.Cryptography;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The simulation is a function of its seed and its input events: the authored game scene, played for 2,000
/// frames from a recorded stream of pointer events, ends in the same state every time.
/// </summary>
[Collection("Process-wide state")]
public class ReplayTests
{
    private const int Frames = 2000;
    private const int EngineSeed = 7;

    [Fact]
    public void The_same_seed_and_the_same_input_events_give_the_same_state_after_2000_frames()
    {
        var recording = Record(inputSeed: 1);
        var first = Play(recording);
        var second = Play(recording);

        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.States, second.States);
        // The recording plays real turns: shots fired and answered, so the hash covers flight, deaths and damage.
        Assert.True(first.States.Count(s => s == PlayerShoot) >= 3, "too few shots: " + string.Join(",", first.States));
        Assert.Contains(EnemyShoot, first.States);

        // The hash does tell plays apart: other input from the same seed ends elsewhere.
        Assert.NotEqual(first.Hash, Play(Record(inputSeed: 2)).Hash);
    }

    [Fact]
    public void Moving_the_input_after_the_game_manager_in_the_scene_file_changes_nothing_in_play()
    {
        var recording = Record(inputSeed: 1);
        using var reordered = AssetsFolder.CopyOf(AssetLocator.FindDefault());
        string scene = File.ReadAllText(Path.Combine(reordered.Path, "scenes", "Game.json")).ReplaceLineEndings("\n");
        var input = System.Text.RegularExpressions.Regex.Match(scene,
            """\n    \{"name": "Input", "components": \[(\{"component": "PlayerInput"[^}]*\}), (\{"component": "AimInput"(?:[^{}]|\{[^{}]*\})*\})\]\},\n""");
        const string end = "    }\n  ]\n}";
        Assert.True(input.Success, "the scene's Input object is not where this test looks for it");
        Assert.EndsWith(end, scene.TrimEnd());
        // The input's object goes last, after the game manager and the pause menu, with its two components swapped.
        string moved = scene.Remove(input.Index + 1, input.Length - 1).Replace(end,
            $"    }},\n    {{\"name\": \"Input\", \"components\": [{input.Groups[2].Value}, {input.Groups[1].Value}]}}\n  ]\n}}");
        File.WriteAllText(Path.Combine(reordered.Path, "scenes", "Game.json"), moved);

        var asAuthored = Play(recording);
        var asMoved = Play(recording, reordered.Path);
        Assert.Equal(asAuthored.States, asMoved.States);
        Assert.Equal(asAuthored.Play, asMoved.Play);
    }

    /// <summary>A tap on the start screen, then drags of random length and direction with random pauses.</summary>
    private static List<(int Frame, InputEvent Event)> Record(int inputSeed)
    {
        var random = new Random(inputSeed);
        var centre = new Vector2(270, 480);
        var events = new List<(int, InputEvent)> { (20, InputEvent.PointerDown(centre)), (23, InputEvent.PointerUp(centre)) };
        for (int frame = 60; frame < Frames - 60;)
        {
            var at = centre;
            events.Add((frame, InputEvent.PointerDown(at)));
            var step = new Vector2(random.Next(-6, 7), random.Next(-4, 5));
            int length = random.Next(10, 30);
            for (int i = 1; i <= length; i++)
            {
                at += step;
                events.Add((frame + i, InputEvent.PointerMove(at)));
            }
            events.Add((frame + length + 1, InputEvent.PointerUp(at)));
            frame += length + random.Next(60, 240);
        }
        return events;
    }

    private static (string Hash, List<GameManager.GameState> States, string Play) Play(List<(int Frame, InputEvent Event)> recording, string? assetsPath = null)
    {
        using var engine = new TestEngine(seed: EngineSeed, assetsPath: assetsPath, options: GameEngineOptions.Default);
        engine.Runtime.Display.SetSize(540, 960);
        engine.Runtime.Scenes.LoadScene(1);
        var states = new List<GameManager.GameState>();
        int next = 0;
        for (int frame = 1; frame <= Frames; frame++)
        {
            while (next < recording.Count && recording[next].Frame <= frame) engine.Post(recording[next++].Event);
            engine.Step();
            if (GameManager.Instance is { } m && (states.Count == 0 || states[^1] != m.CurrentState)) states.Add(m.CurrentState);
        }
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level >= LogLevel.Warning);
        var g = GameManager.Instance!;
        // What play did, whatever the objects' order: the gun's aim, the convoy, the enemies and the level.
        string play = $"{g._shooter._xRot:R} {g._shooter._yRot:R} {g._convoyCurrentHitPoints} {g._enemyCount} {g._globals.currentLevel}";
        return (StateHash(engine), states, play);
    }



    // Every object of the loaded scenes (name, active flag, world pose) and the game's own counters.
    private static string StateHash(TestEngine engine)
    {
        using var bytes = new MemoryStream();
        using var w = new BinaryWriter(bytes);
        foreach (var scene in engine.Runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects) Write(w, root.Transform);
        var m = GameManager.Instance!;
        w.Write((int)m.CurrentState);
        w.Write(m._convoyCurrentHitPoints);
        w.Write(m._enemyCount);
        w.Write(m._globals.currentLevel);
        w.Write(m._shooter._xRot);
        w.Write(m._shooter._yRot);
        w.Write(engine.Runtime.Random.Range(0, int.MaxValue));
        w.Flush();
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()));
    }

    private static void Write(BinaryWriter w, Transform t)
    {
        var o = t.SceneObject;
        w.Write(o.Name);
        w.Write(o.ActiveSelf);
        var p = t.Position;
        var r = t.Rotation;
        w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
        w.Write(r.X); w.Write(r.Y); w.Write(r.Z); w.Write(r.W);
        for (int i = 0; i < t.ChildCount; i++) Write(w, t.GetChild(i));
    }
}
