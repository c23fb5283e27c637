/*
 * Covers two parts of the audio code: the requests AudioSource queues in AudioSystem, with its own
 * estimate of whether it is playing, and the length, channels and sample rate AudioClip reads from
 * sound file headers. No sound is played: the first test empties the queue itself, and the second
 * writes small WAV and Ogg files built by the helpers below.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Empties the queue, so a later call returns only requests made since.
    /// </summary>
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
        // Kept inactive while clip, pitch and volume are set, because activation starts the play
        // with the values it finds.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.clip = clip;
        source.pitch = 2f;
        source.volume = 0.8f;
        o.SetActive(true); // plays on activation
        // The one-shot's scale multiplies the source volume: 0.8 × 0.5 = 0.4.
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
        // Now at 0.3 s, past the 0.25 s that the 0.5 s clip lasts at pitch 2.
        engine.Step();
        Assert.False(source.IsPlaying);

        // A looping source has no end to estimate: it still plays after a full second, until
        // deactivation stops it.
        source.loop = true;
        source.Play();
        engine.Step(10);
        Assert.True(source.IsPlaying);
        o.SetActive(false);
        Assert.False(source.IsPlaying);
        // The queue also holds the looping Play, so only the last request is checked.
        Assert.Equal(AudioRequestKind.Stop, Drain(system)[^1].Kind);
    }

    /// <summary>
    /// The lengths follow from the files written below: 4000 frames / 8000 Hz = 0.5 s and 110250 /
    /// 44100 = 2.5 s. A missing or unreadable file gives zeros and no exception.
    /// </summary>
    [Theory]
    [InlineData("shot.wav", 0.5f, 2, 8000)]
    [InlineData("music.ogg", 2.5f, 1, 44100)]
    [InlineData("missing.wav", 0f, 0, 0)]
    [InlineData("noise.wav", 0f, 0, 0)]
    public void Sound_file_length_is_read_from_its_headers(string file, float length, int channels, int sampleRate)
    {
        string assets = Path.Combine(Path.GetTempPath(), "convoy-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        try
        {
            File.WriteAllBytes(Path.Combine(assets, "shot.wav"), Wav(sampleRate: 8000, channels: 2, frames: 4000));
            File.WriteAllBytes(Path.Combine(assets, "music.ogg"), Ogg(sampleRate: 44100, channels: 1, totalSamples: 110250));
            // Thirteen bytes without a RIFF tag. The file exists but cannot be parsed, unlike
            // missing.wav, which is never written.
            File.WriteAllBytes(Path.Combine(assets, "noise.wav"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
            using var engine = new TestEngine(assetsPath: assets);
            var clip = AudioClip.FromFile(file);
            Assert.Equal(length, clip.Length, 4);
            Assert.Equal(channels, clip.Channels);
            Assert.Equal(sampleRate, clip.SampleRate);
            Assert.Equal(Path.Combine(assets, file), clip.FullPath);
        }
        finally
        {
            // The engine's using ends with the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(assets, recursive: true);
        }
    }

    // Two Ogg pages: the Vorbis identification header, then a last page whose granule position is the sample count.
    private static byte[] Ogg(int sampleRate, int channels, long totalSamples)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Writes one page with a single segment. BinaryWriter is little-endian, as Ogg requires.
        // The length is one byte, and a value of 255 would mean that the packet continues, so
        // packets must stay shorter.
        void Page(long granule, byte[] packet)
        {
            w.Write("OggS"u8);
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write(granule);
            w.Write(1);
            w.Write(0);
            // The checksum is left at zero, so these pages suit only a reader that does not verify
            // it.
            w.Write(0);
            w.Write((byte)1);
            w.Write((byte)packet.Length);
            w.Write(packet);
        }
        var id = new MemoryStream();
        var iw = new BinaryWriter(id);
        iw.Write((byte)1);
        iw.Write("vorbis"u8);
        iw.Write(0);
        iw.Write((byte)channels);
        iw.Write(sampleRate);
        iw.Write(new byte[13]);
        iw.Flush();
        Page(0, id.ToArray());
        // The packet holds no real audio. The length comes from the granule position alone.
        Page(totalSamples, new byte[40]);
        w.Flush();
        return ms.ToArray();
    }

    private static byte[] Wav(int sampleRate, int channels, int frames)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Two bytes per 16-bit sample: 4000 frames × 2 channels × 2 = 16000 bytes, which at 32000
        // bytes per second is 0.5 s.
        int data = frames * channels * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts everything after its own field: 4 for the WAVE tag, 24 for the
        // format chunk, 8 for the data header, then the samples.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        // The casts to short set the field width. A plain int would write four bytes and shift all
        // that follows.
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
