/*
 * Shows that a prediction can run beside a live engine on the calling thread, that a new request
 * replaces the one in progress, and that the result equals a direct run with the same attempts and
 * seed. The worker is polled through Update, as a frame loop would do.
 */
using Convoy.App.Editor;
using Convoy.Playtest;
using Quarvel.GameName;

namespace Convoy.App.Tests.Editor;

public class PredictionWorkerTests
{
    private const int Attempts = 3;
    private const int Seed = 7;

    [Fact]
    public void A_prediction_runs_off_the_frame_thread_is_cancelled_by_a_change_and_matches_the_command_line()
    {
        string levels = Path.Combine(AssetLocator.FindDefault(), "data", "Levels");
        // What "predict assets/data/Levels/Level03.json" plays, read before this thread runs an engine of its own.
        var file = LevelFile.Read(Path.Combine(levels, "Level03.json"));
        var heavy = LevelFile.Read(Path.Combine(levels, "Level20.json"));
        DifficultyPrediction? seen;

        // This thread stands for the editor's frame: it runs the game's engine, so a trial could not start one here.
        using (var frame = new TestEngine(options: GameEngineOptions.Default))
        using (var worker = new PredictionWorker(Attempts, Seed))
        {
            var drafts = LevelLibrary.Read(frame.Runtime.Assets);
            var edited = LevelLibrary.Load(drafts);

            worker.Want([new PredictionWorker.Request("before the change", heavy.Levels, heavy.Index)]);
            Assert.Equal("before the change", worker.Running);
            // Asking for a different key while the first is running must stop it, leaving no
            // outcome under the old key. Index 2 is the third level, the same one read from
            // Level03.json.
            worker.Want([new PredictionWorker.Request("after the change", edited, 2)]);

            var until = DateTime.UtcNow.AddSeconds(120);
            while (!worker.Idle && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
                worker.Update();
            }
            Assert.True(worker.Idle, "the prediction did not finish within two minutes");
            Assert.Equal(1, worker.Stopped);
            Assert.Null(worker.Find("before the change"));
            var outcome = worker.Find("after the change");
            Assert.NotNull(outcome);
            Assert.Null(outcome.Problem);
            seen = outcome.Prediction;
        }

        // This runs on the test's own thread, so it has to wait until the engine above is
        // disposed.
        var expected = DifficultyPrediction.Run(file.Levels, file.Index, Attempts, Seed);
        Assert.Equal(expected.Line("Level03"), seen!.Line("Level03"));
        Assert.Equal(Attempts, seen.Casual.Attempts);
    }
}
