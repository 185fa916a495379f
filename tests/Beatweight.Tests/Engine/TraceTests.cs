/*
 * Drives the static Trace class through Open, Write and Close and checks that a failing trace
 * costs one error line and lets the caller carry on. The cases break it at opening, at a device
 * that refuses writes and inside a custom writer, then check the JSON lines and a whole GameApp
 * run. DataDir and Errors come from EngineTest.
 */
using System.Text;
using System.Text.Json;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class TraceTests : EngineTest
{
    /// <summary>
    /// The bracketed texts are placeholders: the test swaps them for DataDir and for a regular file
    /// inside it, so the second entry asks for a file below something that is not a folder.
    /// </summary>
    public static TheoryData<string> UnwritablePaths => new()
    {
        "(the data folder)",
        "(under a file)/t.jsonl",
        "/proc/no-such-folder/t.jsonl",
        "",
        "bad\0name.jsonl",
    };

    [Theory]
    [MemberData(nameof(UnwritablePaths))]
    public void A_trace_that_cannot_be_made_is_one_error_line_and_no_trace(string path)
    {
        string file = Path.Combine(DataDir, "afile");
        File.WriteAllText(file, "x");
        path = path.Replace("(the data folder)", DataDir, StringComparison.Ordinal).Replace("(under a file)", file, StringComparison.Ordinal);

        (int _, string stderr) = ConsoleCapture.Run(() =>
        {
            Trace.Open(path);
            // Write and Close must be harmless after an Open that failed.
            Trace.Write("x", ("a", 1));
            Trace.Close();
            return 0;
        });

        Assert.False(Trace.Enabled);
        string error = Assert.Single(Errors);
        // The path is quoted as given, so the empty path leaves two spaces in a row after
        // "trace:".
        Assert.StartsWith("trace: " + path + " cannot be written", error, StringComparison.Ordinal);
        Assert.Equal("error: " + error, stderr.TrimEnd());
    }

    [Fact]
    public void A_full_disk_ends_the_trace_with_one_error_line_and_the_writes_after_it_do_nothing()
    {
        // /dev/full opens like a normal file but refuses what is written with a no-space error, so
        // the failure comes from writing and not from Open.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        ConsoleCapture.Run(() =>
        {
            Trace.Open("/dev/full");
            for (int i = 0; i < 5; i++)
                Trace.Write("x", ("i", i));
            Trace.Close();
            return 0;
        });

        Assert.False(Trace.Enabled);
        Assert.StartsWith("trace: writing /dev/full failed", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_writer_that_fails_mid_run_keeps_the_lines_before_it()
    {
        // The limit has to hold the first line but not all ten: too high and no error is logged,
        // too low and no line is left to parse.
        var broken = new FailingWriter(limit: 150);
        ConsoleCapture.Run(() =>
        {
            Trace.Open(broken);
            for (int i = 0; i < 10; i++)
                Trace.Write("x", ("i", i));
            Trace.Close();
            return 0;
        });

        Assert.Single(Errors, e => e.StartsWith("trace: writing the trace failed", StringComparison.Ordinal));
        string[] lines = broken.Written.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // Parse throws on half a line, so this also shows that the failed write left nothing
        // behind.
        Assert.All(lines, l => JsonDocument.Parse(l));
    }

    [Fact]
    public void Every_line_is_in_the_file_as_soon_as_it_is_written()
    {
        string path = Path.Combine(DataDir, "t.jsonl");
        Trace.Open(path);
        for (int i = 0; i < 3; i++)
            Trace.Write("x", ("i", i));

        // Read while the trace is still open, as after a kill.
        using var reading = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        string[] lines = new StreamReader(reading).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Closing comes after the read, so a flush done by Close cannot be what put the lines
        // there.
        Trace.Close();
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void Numbers_that_are_not_finite_are_written_as_text_and_the_line_stays_json()
    {
        var output = new StringWriter();
        var selfHolding = new List<object?> { 1 };
        // A plain walk of a list that contains itself would never end. The test asks just that the
        // line still parses and no error is logged.
        selfHolding.Add(selfHolding);
        Trace.Open(output);

        Trace.Write("x", ("nan", float.NaN), ("up", double.PositiveInfinity), ("down", float.NegativeInfinity),
            ("list", new object?[] { 1.5f, double.NaN }), ("self", selfHolding), ("fine", 0.25f));
        Trace.Close();

        JsonElement line = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal("NaN", line.GetProperty("nan").GetString());
        Assert.Equal("Infinity", line.GetProperty("up").GetString());
        Assert.Equal("-Infinity", line.GetProperty("down").GetString());
        Assert.Equal("NaN", line.GetProperty("list")[1].GetString());
        Assert.Equal(0.25, line.GetProperty("fine").GetDouble());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Simulate_with_a_folder_for_a_trace_says_so_once_and_runs_to_its_end()
    {
        (int code, string stderr) = ConsoleCapture.Run(() =>
            GameApp.Run(["simulate", "--frames", "5", "--trace", DataDir, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets]));

        Assert.Equal(0, code);
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("error: trace: " + DataDir + " cannot be written", StringComparison.Ordinal));
        Assert.Equal(5, Time.FrameCount);
    }

    private sealed class FailingWriter(int limit) : TextWriter
    {
        private readonly StringBuilder written = new();

        public override Encoding Encoding => Encoding.UTF8;

        public string Written => written.ToString();

        // Whole writes or none, as the file's one write per line.
        public override void Write(char value) => Write(value.ToString());

        /// <summary>
        /// The length is checked before anything is appended, so a refused write changes nothing:
        /// with 140 of 150 characters held, 10 more fit and 11 throw. Null counts as zero length.
        /// </summary>
        public override void Write(string? value)
        {
            if (written.Length + (value?.Length ?? 0) > limit)
                throw new IOException("No space left on device");
            written.Append(value);
        }
    }
}
