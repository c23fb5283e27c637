/*
 * Tests the append-only log that stores one JSON text per line and is read from a byte offset.
 * Every test gets a fresh temporary folder, created in the constructor and deleted in Dispose, so
 * files never carry over from one test to the next.
 */
using System.Text;

namespace Sdks.Tests;

public sealed class JsonLinesLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "convoy-sdk-log-" + Guid.NewGuid().ToString("N"));

    public JsonLinesLogTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AppendedLinesReadBackInOrderAndResumeFromAnOffset()
    {
        // The "sub" folder does not exist yet, so Append has to create it.
        var log = new JsonLinesLog(Path.Combine(_folder, "sub", "events.jsonl"));
        log.Append("{\"n\":1}");
        log.Append("{\"n\":2}");
        log.Append("{\"n\":3}");

        // Read returns at most two lines here and sets end just past the last one, which makes it
        // the starting offset for the next call.
        var first = log.Read(0, 2, out long end);
        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":2}" }, first);
        Assert.Equal(new[] { "{\"n\":3}" }, log.Read(end, 10, out long end2));
        Assert.Equal(new FileInfo(log.Path).Length, end2);
        // Reading at the end of the file gives no lines and leaves the offset where it was, so a
        // reader can poll repeatedly.
        Assert.Empty(log.Read(end2, 10, out long end3));
        Assert.Equal(end2, end3);
    }

    [Fact]
    public void ALineTornByACrashIsNotReadAndTheNextAppendStartsOnItsOwnLine()
    {
        var log = new JsonLinesLog(Path.Combine(_folder, "events.jsonl"));
        log.Append("{\"n\":1}");
        // Text without a closing newline imitates a write that was cut short.
        File.AppendAllText(log.Path, "{\"n\":2, \"cut", new UTF8Encoding(false));

        Assert.Equal(new[] { "{\"n\":1}" }, log.Read(0, 10, out long end));
        // The offset stops at 8, seven characters plus the newline, and does not move into the
        // torn text.
        Assert.Equal("{\"n\":1}\n".Length, end);

        log.Append("{\"n\":3}");
        // The torn text now counts as a line of its own, so callers of ReadAll must cope with
        // lines that are not valid JSON.
        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":2, \"cut", "{\"n\":3}" }, log.ReadAll());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":1}\n{\"b\":2}")]
    [InlineData("{\"a\":\r1}")]
    public void ALineThatWouldBreakTheFormatIsRefused(string line)
    {
        var log = new JsonLinesLog(Path.Combine(_folder, "events.jsonl"));
        Assert.Throws<ArgumentException>(() => log.Append(line));
        // The line is checked before the file is touched, so a refusal does not even create it.
        Assert.False(File.Exists(log.Path));
    }
}
