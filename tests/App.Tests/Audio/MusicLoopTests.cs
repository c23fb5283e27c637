using Engine.Data;
using Quarvel.GameName;
using Raylib_cs;

namespace Convoy.App.Tests.Audio;

/// <summary>The committed music, decoded as the host streams it: each mood loops without a click, and the two moods keep in step.</summary>
public sealed class MusicLoopTests
{
    // The largest jump at the loop's seam, as a fraction of full scale: well under what the ear hears as a click.
    private const float SeamStep = 0.02f;

    private static unsafe float[] Decode(string path)
    {
        var wave = Raylib.LoadWave(path);
        Assert.True(Raylib.IsWaveValid(wave), $"{path} could not be decoded");
        try
        {
            float* samples = Raylib.LoadWaveSamples(wave);
            var copy = new Span<float>(samples, (int)(wave.SampleCount * wave.Channels)).ToArray();
            Raylib.UnloadWaveSamples(samples);
            return copy;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void Each_mood_ends_within_a_small_step_of_where_it_begins_and_both_are_as_long()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var moods = AssetDatabase.LoadAsset<MusicMoods>("Music/Moods");
        var lengths = new List<int>();
        foreach (var clip in new[] { moods.startTrack, moods.gameTrack })
        {
            Assert.EndsWith(".ogg", clip.file, StringComparison.Ordinal);
            var samples = Decode(clip.FullPath!);
            lengths.Add(samples.Length);
            float rms = MathF.Sqrt(samples.Average(s => s * s));
            Assert.True(rms > 0.05f, $"{clip.file} is nearly silent (RMS {rms:0.000}), which would make any seam quiet");
            float seam = MathF.Abs(samples[^1] - samples[0]);
            Assert.True(seam <= SeamStep, $"{clip.file}: the loop jumps by {seam:0.0000} from its last sample to its first");
            Assert.InRange(clip.Length, 8f, 60f);
        }
        Assert.Equal(lengths[0], lengths[1]);
    }
}
