/*
 * Runs the samples scene in a test engine and reads what it did from the log, the save file and
 * the scene tree. Each test opens the scene, which runs its first frame, and most then move on by
 * frames, by seconds or by a real sleep before counting log lines. The streams and the message
 * broker are process-wide, so the class belongs to a collection that is not run in parallel.
 */
using System.Text.RegularExpressions;
using Engine.Reactive;
using Quarvel.GameName;
using Quarvel.Lite.Samples;

namespace Samples.Tests;

/// <summary>The shipped samples scene, run headless: what each sample logs, in what order and when.</summary>
[Collection("Process-wide state")]
public sealed partial class SamplesSceneTests
{
    /// <summary>
    /// Tests compare whole lines, so these prefixes must match the samples' log text to the letter,
    /// spaces and colons included.
    /// </summary>
    private const string Save = "[SampleSaveSystemUser]: ";
    private const string Reactive = "[SampleReactiveUser]: ";
    private const string Timer = Reactive + "event from message broker + timer: Showed this after 3 seconds: ";
    private const string Interval = Reactive + "event from message broker + Interval: ";
    private const string TaskLine = Reactive + "Finished all tasks in threads, logging their return values: 10";

    /// <summary>Starts the reactive glue and loads the samples scene; after this frame the samples have run their first frame.</summary>
    // The samples scene composes the game's installer with the samples' own, and their streams use R3's defaults.
    private static readonly EngineOptions Options = GameEngineOptions.Default with
    {
        ReactiveDefaults = true,
        AuthoredAssemblies = [.. GameEngineOptions.AuthoredAssemblies, typeof(SampleInstaller).Assembly],
    };

    private static void OpenSamples(TestEngine engine)
    {
        engine.Runtime.Scenes.LoadScene("Samples");
        engine.Step();
    }

    private static int Count(TestEngine engine, string line) => engine.Log.Messages().Count(m => m == line);

    /// <summary>
    /// Keeps the lines that open with a bracket, Hero or Scene monster and drops the rest, so other
    /// log output does not disturb the expected order.
    /// </summary>
    private static List<string> Sample(TestEngine engine) =>
        engine.Log.Messages().Where(m => m.StartsWith('[') || m.StartsWith("Hero", StringComparison.Ordinal) || m.StartsWith("Scene monster", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_first_frame_logs_the_save_factory_broker_and_local_stream_lines_in_order()
    {
        using var engine = new TestEngine(options: Options);
        OpenSamples(engine);

        var lines = Sample(engine);
        string[] expected =
        [
            "Scene monster hits",
            "Scene monster heals: 50",
            "Hero hits",
            "Hero heals at speed: 5",
            "Hero Current health: 120",
            Save + "Logger is working/bind correctly",
            Save + "Sample boolean saved:True",
            Save + "Sample boolean get: True",
            Save + "Sample boolean is saved: False",
            Reactive + "Sample Message broker received: 1000 asdfg",
            Reactive + "Observing local subject, received event: 5",
            Reactive + "Observing local action, received event",
        ];
        // The per-frame stream also logs in frame zero; its line is left out here and has its own
        // test.
        Assert.Equal(expected, lines.Where(l => !l.Contains("Per-frame", StringComparison.Ordinal)));

        // The scene monster is made under the "Enemies" group, beside the one placed there by hand.
        var enemies = engine.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Enemies");
        Assert.Equal(2, enemies.Transform.Children.Count);
        // The sample stores the boolean and then removes it, so its key must be gone from the file
        // while the hero's health, stored in the same run, remains.
        string save = File.ReadAllText(Path.Combine(engine.DataPath, "SaveData"));
        Assert.DoesNotContain("VeroRevazed_Boolean", save, StringComparison.Ordinal);
        Assert.Contains("VeroRevazed_HeroHealth", save, StringComparison.Ordinal);
    }

    [Fact]
    public void The_broker_timers_fire_once_after_three_seconds_and_the_intervals_every_second()
    {
        using var engine = new TestEngine(options: Options);
        OpenSamples(engine);

        // Checkpoints half a second after each whole second: Test1 has one interval, Test2 two, Test3 none.
        engine.StepSeconds(0.5f);
        for (int second = 1; second <= 3; second++)
        {
            // Runs at 0.5, 1.5 and 2.5 seconds, all before the timer is due; the last pass then
            // steps to 3.5, past it.
            Assert.Equal(0, Count(engine, Timer + "Test1"));
            engine.StepSeconds(1f);
            Assert.Equal(second, Count(engine, Interval + "Test1"));
            Assert.Equal(2 * second, Count(engine, Interval + "Test2"));
        }

        Assert.Equal(1, Count(engine, Timer + "Test1"));
        Assert.Equal(2, Count(engine, Timer + "Test2"));
        Assert.DoesNotContain(engine.Log.Messages(), m => m.EndsWith("Test3", StringComparison.Ordinal));
        var messages = engine.Log.Messages();
        // IndexOf gives -1 for a missing line, which could pass here, but the counts above have
        // shown that both lines exist.
        Assert.True(messages.IndexOf(Interval + "Test1") < messages.IndexOf(Timer + "Test1"), "the first interval line comes a second in, before the timer");
        engine.StepSeconds(2f);
        Assert.Equal(1, Count(engine, Timer + "Test1"));
        // The clock stands at 5.5 seconds: five whole intervals have passed, and the timer has not
        // fired again.
        Assert.Equal(5, Count(engine, Interval + "Test1"));
    }

    [Fact]
    public void The_per_frame_stream_logs_every_tenth_frame_from_frame_zero()
    {
        using var engine = new TestEngine(options: Options);
        OpenSamples(engine);
        // With the opening frame this makes 35 frames, 0 to 34, so the last multiple of ten is 30.
        engine.Step(34);

        var frames = engine.Log.Messages()
            .Select(m => PerFrame().Match(m))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        Assert.Equal([0, 10, 20, 30], frames);
    }

    [Fact]
    public void The_background_task_result_is_logged_on_the_frame_loop_once_the_task_has_finished()
    {
        using var engine = new TestEngine(options: Options);
        OpenSamples(engine);

        // The task sleeps a second of real time; its result waits for the loop's next frames.
        Thread.Sleep(1500);
        // The sleep outlasts the task, yet no frame has run since the scene opened, so its line
        // must not be in the log.
        Assert.Equal(0, Count(engine, TaskLine));
        engine.Step(3);
        Assert.Equal(1, Count(engine, TaskLine));
    }

    [Fact]
    public void Pause_and_focus_changes_are_each_logged_and_quitting_once()
    {
        using var engine = new TestEngine(options: Options);
        OpenSamples(engine);

        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        // Losing focus is logged as a pause too, which makes two pause lines against one resume.
        engine.Runtime.SetFocused(false);
        engine.Runtime.Quit();
        // The second call checks that quitting is reported once.
        engine.Runtime.Quit();

        Assert.Equal(2, Count(engine, Reactive + "Observing Application pause"));
        Assert.Equal(1, Count(engine, Reactive + "Observing Application resume"));
        Assert.Equal(1, Count(engine, Reactive + "Observing Application quit"));
    }

    [Fact]
    public void The_heros_stored_health_grows_by_twenty_on_every_run()
    {
        using var engine = new TestEngine(options: Options);
        OpenSamples(engine);
        Assert.Equal(1, Count(engine, "Hero Current health: 120"));

        // Restart keeps the save data, so the second run starts from the stored 120 and adds 20.
        engine.Restart();
        OpenSamples(engine);

        Assert.Equal(1, Count(engine, "Hero Current health: 140"));
    }

    /// <summary>
    /// Anchored only at the end, so the log prefix may be anything; group 1 is the frame number.
    /// </summary>
    [GeneratedRegex(@"Per-frame update, frame (\d+)$")]
    private static partial Regex PerFrame();
}
