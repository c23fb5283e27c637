using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private static List<AudioRequest> Drain(AudioSystem system)
    {
        var list = new List<AudioRequest>();
        while (system.TryDequeue(out var r)) list.Add(r);
        return list;
    }

    [Fact]
    public void Sources_queue_play_one_shot_and_stop_requests_and_estimate_playing_from_the_clip_length()
    {
        using var engine = new TestEngine(frameTime: 0.1f);
        var clip = AudioClip.Create("beep", new float[22050], channels: 1, sampleRate: 44100); // 0.5 s
        var o = new SceneObject("Speaker");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.clip = clip;
        source.pitch = 2f;
        source.volume = 0.8f;
        o.SetActive(true); // plays on activation
        source.PlayOneShot(clip, 0.5f);
        var system = engine.Runtime.GetSystem<AudioSystem>();

        var requests = Drain(system);
        Assert.Equal(new[] { AudioRequestKind.Play, AudioRequestKind.PlayOneShot }, requests.Select(r => r.Kind));
        Assert.Equal(0.8f, requests[0].Volume, 5);
        Assert.Equal(0.4f, requests[1].Volume, 5);
        Assert.Same(source, requests[0].Source);

        Assert.True(source.IsPlaying);
        engine.Step(2); // 0.2 s of a 0.25 s play at double speed
        Assert.True(source.IsPlaying);
        engine.Step();
        Assert.False(source.IsPlaying);

        source.loop = true;
        source.Play();
        engine.Step(10);
        Assert.True(source.IsPlaying);
        o.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioRequestKind.Stop, Drain(system)[^1].Kind);
    }

    [Fact]
    public void Wav_length_is_read_from_its_header_and_a_missing_file_reads_zero()
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        try
        {
            File.WriteAllBytes(Path.Combine(assets, "shot.wav"), Wav(sampleRate: 8000, channels: 2, frames: 4000));
            using var engine = new TestEngine(assetsPath: assets);
            var clip = AudioClip.FromFile("shot.wav");
            Assert.Equal(0.5f, clip.Length, 4);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(8000, clip.SampleRate);
            Assert.Equal(Path.Combine(assets, "shot.wav"), clip.FullPath);
            Assert.Equal(0f, AudioClip.FromFile("missing.wav").Length);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    private static byte[] Wav(int sampleRate, int channels, int frames)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int data = frames * channels * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        return ms.ToArray();
    }
}
