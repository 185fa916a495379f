/*
 * Checks the reading of input scripts, in which each JSON line names a frame and one event. Parse
 * takes the lines and Load a file; either gives a script whose Apply writes the input held on a
 * given frame into an InputState. The tests cover how long each kind of event lasts, the refusal
 * of malformed lines by line number, and the limits that keep Load from reading without end.
 */
using System.Numerics;
using Beatweight.App;
using Beatweight.Engine;

namespace Beatweight.Tests.Run;

public sealed class InputScriptFileTests
{
    [Fact]
    public void A_script_holds_the_pointer_keys_stick_and_focus_from_their_frame_and_taps_for_one_frame()
    {
        InputScriptFile script = InputScriptFile.Parse(
        [
            "// a comment, then the events out of order",
            """{"frame": 5, "pointer": "up"}""",
            """{"frame": 2, "pointer": "down", "x": 360, "y": 780}""",
            """{"frame": 3, "key": "Left", "held": true}""",
            """{"frame": 4, "stick": 3}""",
            """{"frame": 7, "click": [100, 200]}""",
            """{"frame": 6, "focus": false}""",
            """{"frame": 8, "focus": true}""",
            "",
        ]);
        // Indexed by frame number; slot 0 stays unused, since scripts count frames from 1.
        var frames = new InputState[9];
        // Every frame gets a blank state, so whatever is held on it comes from the script and not
        // from the frame before.
        for (int f = 1; f < frames.Length; f++)
            script.Apply(f, ref frames[f]);

        Assert.False(frames[1].PointerHeld);
        // Frame 4 has no pointer event of its own: the press from frame 2 lasts until the release
        // on frame 5.
        Assert.True(frames[2].PointerHeld && frames[4].PointerHeld);
        // Scripts give canvas coordinates, while the input state carries view coordinates.
        Assert.Equal(Canvas.CanvasToView(new Vector2(360f, 780f)), frames[2].PointerPosition);
        Assert.False(frames[5].PointerHeld);
        Assert.Equal(0u, frames[2].KeysHeld);
        // KeysHeld has one bit per Key value. Left went down on frame 3 and is never released, so
        // it is still set on 8.
        Assert.Equal(1u << (int)Key.Left, frames[8].KeysHeld);
        // The script asks for 3; the stick is clamped to 1.
        Assert.Equal(1f, frames[4].StickX);
        Assert.True(frames[7].PointerHeld);
        Assert.False(frames[8].PointerHeld);
        // No focus event has come by frame 5, and the window counts as focused until one says
        // otherwise.
        Assert.True(frames[5].WindowFocused);
        Assert.False(frames[6].WindowFocused || frames[7].WindowFocused);
        Assert.True(frames[8].WindowFocused);
    }

    /// <summary>
    /// Each case breaks one rule. 1e39 is past the range of a float and 1e20 past that of an int.
    /// "Left, Right" and "4" are forms that .NET's own enum parsing accepts, so the script reader
    /// has to turn them down itself.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 0, "click": [1, 2]}""")]
    [InlineData("""{"frame": 3, "key": "Tab", "held": true}""")]
    [InlineData("""{"frame": 3, "pointer": "sideways", "x": 1, "y": 2}""")]
    [InlineData("""{"frame": 3}""")]
    [InlineData("""{"frame": 3, "focus": "away"}""")]
    [InlineData("""{"frame": 3, "click": [1, 2""")]
    [InlineData("""{"frame": 5, "click": [1]}""")]
    [InlineData("""{"frame": 5, "click": [1, 2, 3]}""")]
    [InlineData("""{"frame": 5, "click": "1,2"}""")]
    [InlineData("""{"frame": 5, "click": [1, "2"]}""")]
    [InlineData("""{"frame": 5, "click": [1e39, 2]}""")]
    [InlineData("""[]""")]
    [InlineData("""5""")]
    [InlineData("""{"frame": "5", "click": [1, 2]}""")]
    [InlineData("""{"frame": 1e20, "click": [1, 2]}""")]
    [InlineData("""{"frame": 2.5, "click": [1, 2]}""")]
    [InlineData("""{"click": [1, 2]}""")]
    [InlineData("""{"frame": 3, "key": "Left, Right", "held": true}""")]
    [InlineData("""{"frame": 3, "key": "4", "held": true}""")]
    [InlineData("""{"frame": 3, "key": 4, "held": true}""")]
    [InlineData("""{"frame": 3, "key": "Left"}""")]
    [InlineData("""{"frame": 3, "key": "Left", "held": "yes"}""")]
    [InlineData("""{"frame": 3, "pointer": "down", "x": 1}""")]
    [InlineData("""{"frame": 3, "pointer": "down", "x": "1", "y": 2}""")]
    [InlineData("""{"frame": 3, "pointer": 1}""")]
    [InlineData("""{"frame": 3, "stick": "left"}""")]
    public void A_wrong_line_is_refused_with_its_number(string line)
    {
        // A good line comes first, so the reported number must be that of the wrong line, counted
        // from 1.
        FormatException e = Assert.Throws<FormatException>(() => InputScriptFile.Parse(["""{"frame": 1, "click": [1, 2]}""", line]));
        Assert.StartsWith("input script line 2: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_is_named_whole_in_any_case()
    {
        InputScriptFile script = InputScriptFile.Parse(["""{"frame": 1, "key": "padstart", "held": true}"""]);
        InputState state = default;
        script.Apply(1, ref state);
        Assert.Equal(1u << (int)Key.PadStart, state.KeysHeld);
    }

    [Fact]
    public void A_file_without_line_ends_or_past_the_size_limit_is_refused_without_reading_it_all()
    {
        string dir = Directory.CreateTempSubdirectory("script").FullName;
        try
        {
            // A device that never ends: refused after one over-long line, not read until memory runs out.
            if (File.Exists("/dev/zero"))
            {
                // Zero bytes hold no line end, so only a limit on the length of a line can stop
                // this read.
                FormatException endless = Assert.Throws<FormatException>(() => InputScriptFile.Load("/dev/zero"));
                Assert.Contains("line 1 is longer than", endless.Message, StringComparison.Ordinal);
            }

            string big = Path.Combine(dir, "big.jsonl");
            using (var writer = new StreamWriter(big))
            {
                string line = """{"frame": 1, "stick": 0.5}""";
                // The extra 1 counts the line end. The loop stops only once the total is past
                // MaxChars, and each line is short and valid, so nothing but the file's size can
                // be refused.
                for (long written = 0; written <= InputScriptFile.MaxChars; written += line.Length + 1)
                    writer.WriteLine(line);
            }
            FormatException tooBig = Assert.Throws<FormatException>(() => InputScriptFile.Load(big));
            Assert.Contains("is larger than", tooBig.Message, StringComparison.Ordinal);

            string windows = Path.Combine(dir, "crlf.jsonl");
            // The release on frame 3 stands on the last line, which has no end. Were that line
            // lost, Left would still be held on frame 3.
            File.WriteAllText(windows, "{\"frame\": 2, \"key\": \"Left\", \"held\": true}\r\n// last line without an end\r\n{\"frame\": 3, \"key\": \"Left\", \"held\": false}");
            InputScriptFile script = InputScriptFile.Load(windows);
            InputState two = default, three = default;
            script.Apply(2, ref two);
            script.Apply(3, ref three);
            Assert.Equal((1u << (int)Key.Left, 0u), (two.KeysHeld, three.KeysHeld));
        }
        finally
        {
            // Runs when an assertion fails too, so the oversized file is not left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
