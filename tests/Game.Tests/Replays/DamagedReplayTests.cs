/*
 * Derives every bad replay from one good one, the level-01 golden file, and checks that ReplayFile
 * refuses it with the right message. The helpers rely on the file's layout: a format line, a
 * one-line JSON header, each ended by a newline, then a deflate-compressed body. Files pairs a
 * damage name with the expected message fragment, and Damaged turns that name into bytes by
 * editing the header, changing raw bytes, or packing a hand-built body under a header that matches
 * it. The theory writes those bytes to a temporary folder, so the path that reads from disk is
 * what gets tested.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Replays;

namespace Game.Tests.Replays;

/// <summary>
/// A replay file is outside input: one that is damaged, cut short, from another format or written to harm is
/// refused with one line naming the file and what is wrong, and nothing is built for what it claims.
/// </summary>
public class DamagedReplayTests
{
    /// <summary>
    /// Read once and shared by all the cases, so the helpers return new arrays and never write into
    /// this one. If the golden file is missing, the type fails to initialize and every test here
    /// fails with it.
    /// </summary>
    private static readonly byte[] Golden = File.ReadAllBytes(Path.Combine(GoldenReplays.Folder, "level-01" + ReplayFile.Extension));

    /// <summary>
    /// Each name needs an arm in Damaged, which throws for one it does not know. The second string
    /// is only a fragment of the message, so "outside 0 to" leaves the upper bound open.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        { "empty", "it is not a replay file" },
        { "a picture", "it is not a replay file" },
        { "format 2", "it is in replay format 2, and this build plays format 1 only" },
        { "format text", "its format version \"one\" is not a number" },
        { "no header end", "it ends before its header does" },
        { "header not JSON", "its header is not JSON" },
        { "header a list", "its header is not a JSON object" },
        { "unknown field", "its header has an unknown field \"command\"" },
        { "frames as text", "its header's \"frames\" is not a number" },
        { "huge frame count", "its header's \"frames\" is 4294967296, outside 0 to 4000000" },
        { "negative build", "its header's \"build\" is -3, outside 0 to" },
        { "scene a path", "its scene \"../../../etc/passwd\" is not a scene name (it may not be a path)" },
        { "scene absolute", "its scene \"/tmp/Game\" is not a scene name (it may not be a path)" },
        { "preference of the wrong type", "its preference \"LVL\" is not a whole number" },
        { "huge body promised", "it is truncated: its frames end after" },
        { "truncated", "it is truncated" },
        { "flipped byte", "it is damaged" },
        { "body counts beyond its bytes", "it claims 3999999 frames and 15999999 events, more than its" },
        { "key out of range", "frame 0: key 9999 is not a key the engine tracks" },
        { "unknown event kind", "frame 0: event kind 99 is not an input event" },
        { "NaN frame time", "frame 0's time is not a finite number" },
        { "axis beyond its range", "frame 0: an axis value of 7 is outside -1 to 1" },
        { "gamepad out of range", "frame 0: gamepad 9 is not one of the 4 the engine tracks" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_or_hostile_file_is_refused_with_one_line_naming_it_and_the_fault(string damage, string problem)
    {
        // A folder per case keeps parallel runs apart, and the finally block removes it even when
        // an assertion fails.
        string folder = Directory.CreateTempSubdirectory("convoy-replays-").FullName;
        try
        {
            string path = Path.Combine(folder, damage.Replace(' ', '-') + ReplayFile.Extension);
            File.WriteAllBytes(path, Damaged(damage));
            var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            // The message must open with the full path that was passed to Read, not just the file
            // name.
            Assert.StartsWith($"Replay {path} cannot be played: ", refused.Message);
            Assert.Contains(problem, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_a_folder_and_an_oversized_file_are_refused_without_being_read()
    {
        string folder = Directory.CreateTempSubdirectory("convoy-replays-").FullName;
        try
        {
            Assert.Contains("there is no such file", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(Path.Combine(folder, "none.replay"))).Message);
            Assert.Contains("it is a folder, not a file", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(folder)).Message);
            string big = Path.Combine(folder, "big.replay");
            // SetLength gives the file a length of 41,943,040 bytes, reported as 40 MB, without
            // writing any content. The stream must be closed before Read, because File.Create
            // opens the file unshared.
            using (var f = File.Create(big)) f.SetLength(40L << 20);
            Assert.Contains("it is 40 MB, more than a replay's 32 MB", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(big)).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_golden_file_itself_reads_back_and_writes_the_same_bytes()
    {
        var replay = ReplayFile.Parse(Golden, "level-01");
        Assert.True(replay.FrameCount > 0);
        // The comparison covers the compressed bytes too, so a change in field order, number
        // formatting or compression output fails here even if the replay still reads back the
        // same.
        Assert.Equal(Golden, ReplayFile.ToBytes(replay));
    }

    private static byte[] Damaged(string damage)
    {
        string header = HeaderOf(Golden);
        // A text edit that finds nothing to replace leaves the header intact; the file then reads
        // normally and the case fails at Assert.Throws. The 3,999,999 frames stay just under the
        // header's limit of 4,000,000, so the refusal comes from comparing the claim with the
        // body's bytes. In the crafted frames the second varint is 2 where there is one event and
        // 0 where there is none.
        return damage switch
        {
            "empty" => [],
            "a picture" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13],
            "format 2" => Replace(Golden, "CONVOY REPLAY 1\n", "CONVOY REPLAY 2\n"),
            "format text" => Replace(Golden, "CONVOY REPLAY 1\n", "CONVOY REPLAY one\n"),
            "no header end" => Encoding.ASCII.GetBytes("CONVOY REPLAY 1\n{\"build\": 1"),
            "header not JSON" => WithHeader("{build: one"),
            "header a list" => WithHeader("[1, 2, 3]"),
            "unknown field" => WithHeader(header.Replace("{\"build\"", "{\"command\":\"rm -rf ~\",\"build\"")),
            "frames as text" => WithHeader(Field(header, "frames", "\"many\"")),
            "huge frame count" => WithHeader(Field(header, "frames", "4294967296")),
            "negative build" => WithHeader(Field(header, "build", "-3")),
            "scene a path" => WithHeader(Field(header, "scene", "\"../../../etc/passwd\"")),
            "scene absolute" => WithHeader(Field(header, "scene", "\"/tmp/Game\"")),
            "preference of the wrong type" => WithHeader(header.Replace("\"preferences\":[", "\"preferences\":[{\"key\":\"LVL\",\"int\":\"zero\"},")),
            "huge body promised" => WithHeader(Field(header, "bodyBytes", "134217728")),
            "truncated" => Golden[..(Golden.Length - 40)],
            "flipped byte" => Flip(Golden, Golden.Length - 30),
            "body counts beyond its bytes" => Crafted(Body(frames: 3_999_999, events: 15_999_999, frame: [])),
            "key out of range" => Crafted(Body(frames: 1, events: 1, frame: [.. Varint(0), .. Varint(2), (byte)InputEventKind.KeyDown, .. Varint(9999)])),
            "unknown event kind" => Crafted(Body(frames: 1, events: 1, frame: [.. Varint(0), .. Varint(2), 99])),
            "NaN frame time" => Crafted(Body(frames: 1, events: 0, frame: [.. Varint(2), .. BitConverter.GetBytes(float.NaN), .. Varint(0)])),
            "axis beyond its range" => Crafted(Body(frames: 1, events: 1, frame: [.. Varint(0), .. Varint(2), (byte)InputEventKind.GamepadAxis, 0, 0, .. BitConverter.GetBytes(7f)])),
            "gamepad out of range" => Crafted(Body(frames: 1, events: 1, frame: [.. Varint(0), .. Varint(2), (byte)InputEventKind.GamepadConnected, 9])),
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage"),
        };
    }

    private static string HeaderOf(byte[] file)
    {
        // The format line "CONVOY REPLAY 1" puts the first newline at index 15, so the header runs
        // from 16 up to the second newline, which is left out.
        int first = Array.IndexOf(file, (byte)'\n');
        int second = Array.IndexOf(file, (byte)'\n', first + 1);
        return Encoding.UTF8.GetString(file, first + 1, second - first - 1);
    }

    private static byte[] BodyOf(byte[] file)
    {
        int first = Array.IndexOf(file, (byte)'\n');
        int second = Array.IndexOf(file, (byte)'\n', first + 1);
        // Only the first two newlines separate parts; later bytes of value 10 belong to the
        // compressed body.
        return file[(second + 1)..];
    }

    /// <summary>
    /// The golden body is kept byte for byte, so the header text is the only thing wrong.
    /// </summary>
    private static byte[] WithHeader(string header) => [.. Encoding.ASCII.GetBytes("CONVOY REPLAY 1\n" + header + "\n"), .. BodyOf(Golden)];

    /// <summary>
    /// Matches only a quoted string or a whole number directly after the colon, with no space
    /// between. The value goes in as raw JSON, so a string must bring its own quotes: "-3" is
    /// written as a number, "\"many\"" as text. A dollar sign in it could be taken as a group
    /// reference.
    /// </summary>
    private static string Field(string header, string name, string value) =>
        System.Text.RegularExpressions.Regex.Replace(header, $"\"{name}\":(\"[^\"]*\"|-?[0-9]+)", $"\"{name}\":{value}");

    private static byte[] Replace(byte[] file, string from, string to)
    {
        var head = Encoding.ASCII.GetBytes(from);
        // Stops the test if the golden file no longer starts with the expected line, instead of
        // cutting off the wrong bytes. The new text may differ in length, as "one" does from "1".
        Assert.True(file.AsSpan().StartsWith(head));
        return [.. Encoding.ASCII.GetBytes(to), .. file[head.Length..]];
    }

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        // XOR with a nonzero value changes the byte whatever it was.
        copy[at] ^= 0x5A;
        return copy;
    }

    // A body whose checksum is right, so what is refused is what it says, not that it was changed.
    private static byte[] Crafted((int Frames, int Events, byte[] Bytes) crafted)
    {
        var body = crafted.Bytes;
        using var compressed = new MemoryStream();
        // Disposing the deflate stream writes its final block, so the compressed bytes may be
        // taken only after this statement.
        using (var deflate = new DeflateStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(body);
        string header = HeaderOf(Golden);
        header = Field(header, "frames", Number(crafted.Frames));
        header = Field(header, "events", Number(crafted.Events));
        // Length and checksum both describe the body before compression, and the counts repeat
        // those inside it. If they disagreed, the reader could refuse the file for that and never
        // reach the bad frame.
        header = Field(header, "bodyBytes", Number(body.Length));
        header = Field(header, "bodySha256", "\"" + Convert.ToHexStringLower(SHA256.HashData(body)) + "\"");
        return [.. Encoding.ASCII.GetBytes("CONVOY REPLAY 1\n" + header + "\n"), .. compressed.ToArray()];
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The start of a body (counts, seed, clocks, no held input) and one frame.
    private static (int, int, byte[]) Body(int frames, int events, byte[] frame) => (frames, events,
    [
        .. Varint((ulong)frames), .. Varint((ulong)events), .. new byte[4],
        .. new byte[8 * 3], .. BitConverter.GetBytes(1f / 60f), .. BitConverter.GetBytes(1f / 60f), .. BitConverter.GetBytes(1f),
        0, .. Varint(1), 0, .. Varint(0), .. frame,
    ]);

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set on all but the last byte.
    /// For 9999 the low seven bits are 15, giving 0x8F, and the remaining 78 gives 0x4E. Zero still
    /// takes one byte.
    /// </summary>
    private static byte[] Varint(ulong v)
    {
        var bytes = new List<byte>();
        while (v >= 0x80)
        {
            // The cast keeps the low eight bits, and the OR has already set the top one as the
            // continuation mark.
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
        return bytes.ToArray();
    }
}
