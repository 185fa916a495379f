/*
 * Checks how InputScriptFile turns lines of JSON into input for each frame, and how it refuses a
 * bad line. Parse reads the whole script, then Apply fills in the state for one frame number at a
 * time, in rising order.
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
        // Frames count from 1, so entry 0 stays unused. Each entry starts blank, so anything held
        // over several frames must come from the script, not from the previous entry.
        var frames = new InputState[9];
        for (int f = 1; f < frames.Length; f++)
            script.Apply(f, ref frames[f]);

        Assert.False(frames[1].PointerHeld);
        Assert.True(frames[2].PointerHeld && frames[4].PointerHeld);
        // Scripts give canvas coordinates, while the input state holds view coordinates.
        Assert.Equal(Canvas.CanvasToView(new Vector2(360f, 780f)), frames[2].PointerPosition);
        Assert.False(frames[5].PointerHeld);
        Assert.Equal(0u, frames[2].KeysHeld);
        // Each key is the bit numbered by its Key value; Left is still down at frame 8 because no
        // line releases it.
        Assert.Equal(1u << (int)Key.Left, frames[8].KeysHeld);
        // The script's stick value of 3 is limited to 1.
        Assert.Equal(1f, frames[4].StickX);
        Assert.True(frames[7].PointerHeld);
        Assert.False(frames[8].PointerHeld);
        // The window counts as focused until an event says otherwise.
        Assert.True(frames[5].WindowFocused);
        Assert.False(frames[6].WindowFocused || frames[7].WindowFocused);
        Assert.True(frames[8].WindowFocused);
    }

    /// <summary>
    /// The cases are frame 0, an unknown key, an unknown pointer word, no event at all, a focus
    /// that is not true or false, and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 0, "click": [1, 2]}""")]
    [InlineData("""{"frame": 3, "key": "Tab", "held": true}""")]
    [InlineData("""{"frame": 3, "pointer": "sideways", "x": 1, "y": 2}""")]
    [InlineData("""{"frame": 3}""")]
    [InlineData("""{"frame": 3, "focus": "away"}""")]
    [InlineData("""{"frame": 3, "click": [1, 2""")]
    public void A_wrong_line_is_refused_with_its_number(string line)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputScriptFile.Parse(["""{"frame": 1, "click": [1, 2]}""", line]));
        Assert.StartsWith("input script line 2: ", e.Message, StringComparison.Ordinal);
    }
}
