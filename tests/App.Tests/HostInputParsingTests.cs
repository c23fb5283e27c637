using System.Numerics;
using Convoy.App.Input;

namespace Convoy.App.Tests;

/// <summary>The command line and scripted input the smoke tests and benchmarks drive the host with.</summary>
public sealed class HostInputParsingTests
{
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "540")]
    [InlineData("--scene")]
    [InlineData("--fullscreen")]
    [InlineData("--level", "0")]
    [InlineData("--level", "two", "--dev")]
    [InlineData("--level")]
    public void Bad_arguments_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => HostArguments.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Arguments_are_read()
    {
        var a = HostArguments.Parse(["--scene", "1", "--frames", "30", "--size", "600x900", "--input", "up@3", "--input", "key:r@4", "--fixed-step"]);
        Assert.Equal(1, a.SceneIndex);
        Assert.Equal(30, a.Frames);
        Assert.Equal((600, 900), a.Size);
        Assert.Equal(["up@3", "key:r@4"], a.InputSteps);
        Assert.True(a.FixedStep);
        Assert.False(a.RenderBench);
        Assert.False(a.ShowConsole);
        Assert.True(HostArguments.Parse(["--console"]).ShowConsole);
    }

    [Fact]
    public void Development_mode_follows_the_build_and_dev_turns_it_on_in_a_release_build()
    {
#if DEBUG
        const bool debugBuild = true;
#else
        const bool debugBuild = false;
#endif
        Assert.Equal(debugBuild, HostArguments.Parse([]).Development);
        Assert.True(HostArguments.Parse(["--dev"]).Development);
    }

    [Fact]
    public void Level_starts_the_game_scene_and_an_explicit_scene_still_wins()
    {
        var a = HostArguments.Parse(["--dev", "--level", "7"]);
        Assert.Equal(7, a.Level);
        Assert.Equal(HostArguments.GameSceneIndex, a.SceneIndex);
        Assert.Equal(0, HostArguments.Parse(["--dev", "--level", "7", "--scene", "0"]).SceneIndex);
        Assert.Equal(0, HostArguments.Parse([]).SceneIndex);
    }

#if !DEBUG
    [Theory]
    [InlineData("--level", "3")]
    [InlineData("--panel")]
    [InlineData("--editor")]
    [InlineData("--crash-at", "60")]
    public void Development_options_are_refused_in_a_release_build_without_dev(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => HostArguments.Parse(args));
        Assert.Contains("--dev", e.Message, StringComparison.Ordinal);
    }
#endif

    [Fact]
    public void Usage_lists_every_option_once_on_its_own_line()
    {
        string[] lines = HostArguments.Usage().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] options = ["--help", "--dev", "--level", "--scene", "--console", "--data", "--assets", "--size", "--panel", "--editor", "--frames",
            "--screenshot", "--input", "--fixed-step", "--seed", "--uncapped", "--render-bench", "--bare", "--separate-meshes", "--shadows-every-frame", "--shader-depth-tests", "--measure-from", "--quality", "--bare-game", "--replay", "--crash-at"];
        foreach (var option in options)
            Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        Assert.Equal(options.Length + 1, lines.Length);
        // Every option the usage names is one the parser takes.
        foreach (var line in lines.Skip(1))
        {
            string name = line.TrimStart().Split(' ')[0];
            var e = Record.Exception(() => HostArguments.Parse([name]));
            Assert.False(e is FormatException && e.Message.StartsWith("Unknown", StringComparison.Ordinal), name);
        }
    }

    [Theory]
    [InlineData("down:0.5,0.5")]
    [InlineData("down:0.5,0.5@0")]
    [InlineData("down:1.5,0.5@3")]
    [InlineData("down:0.5@3")]
    [InlineData("key:NoSuchKey@3")]
    [InlineData("jump@3")]
    public void Bad_input_steps_are_refused_naming_the_step(string step)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse([step]));
        Assert.Contains(step, e.Message, StringComparison.Ordinal);
    }

    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<(bool Down, bool Up)> R = new();
        protected override void OnUpdate() => R.Add((UserInput.GetKeyDown(Key.R), UserInput.GetKeyUp(Key.R)));
    }

    [Fact]
    public void Steps_post_their_events_at_their_frames_in_frame_order_whatever_order_they_were_given()
    {
        using var engine = new TestEngine();
        var keys = new SceneObject("Keys").AddComponent<KeyWatcher>();
        var script = InputScript.Parse(["up@6", "key:r@4", "down:0.25,0.75@2", "move:1,0@4"]);
        script.Advance(1, engine.Input, 400, 800);
        Assert.False(script.Held);
        script.Advance(2, engine.Input, 400, 800);
        Assert.True(script.Held);
        Assert.Equal(new Vector2(0.25f, 0.75f), script.Position);
        engine.Step();
        // Fractions from the top left become pixels from the lower left.
        Assert.True(engine.Input.PointerHeld);
        Assert.Equal(new Vector2(100, 200), engine.Input.PointerPosition);
        script.Advance(5, engine.Input, 400, 800);
        Assert.Equal(new Vector2(1f, 0f), script.Position);
        engine.Step();
        Assert.Equal(new Vector2(400, 800), engine.Input.PointerPosition);
        Assert.Equal((true, true), keys.R[^1]); // a key step presses and releases within the frame
        script.Advance(6, engine.Input, 400, 800);
        Assert.False(script.Held);
        engine.Step();
        Assert.False(engine.Input.PointerHeld);
        Assert.Equal((false, false), keys.R[^1]);
    }
}
