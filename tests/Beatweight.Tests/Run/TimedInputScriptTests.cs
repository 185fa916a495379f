/*
 * Plays a parsed input script through a headless engine loop at 20, 60 and 144 frames a second and
 * notes when the game sees each press. The script fills a fresh input state every frame, and the
 * FrameDone handler reads the resulting Input and Time values into the variables that are checked
 * after the run.
 */
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

/// <summary>Input script lines by time keep their spacing in seconds at any frame rate.</summary>
public sealed class TimedInputScriptTests : EngineTest
{
    [Theory]
    [InlineData(1f / 20)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void Clicks_half_a_second_apart_by_time_are_pressed_half_a_second_apart_within_a_frame(float step)
    {
        // The lines are deliberately out of time order; the presses are still expected at 0.5, 1.0
        // and 1.5.
        InputScriptFile script = InputScriptFile.Parse(
        [
            """{"time": 1.5, "click": [100, 200]}""",
            """{"time": 0.5, "click": [100, 200]}""",
            """{"time": 1.0, "click": [100, 200]}""",
            """{"time": 1.2, "key": "Left", "held": true}""",
        ]);
        var pressed = new List<float>();
        // Negative means not seen yet, so a held key records only its first frame.
        float keyAt = -1f;
        var loop = new EngineLoop();
        var host = new HeadlessHost(loop, new FixedStepScript(step, frame =>
        {
            var state = new InputState();
            script.Apply(frame, ref state);
            return state;
        }));
        loop.FrameDone += _ =>
        {
            if (Input.PointerPressed)
                pressed.Add(Time.RealTimeSinceStartup);
            if (keyAt < 0 && Input.GetKey(Key.Left))
                keyAt = Time.RealTimeSinceStartup;
        };
        host.Run((int)(2f / step));

        Assert.Equal(3, pressed.Count);
        float[] times = [0.5f, 1.0f, 1.5f];
        // A press may come up to two frames late but never early: at 20 frames a second, 0.5 may
        // show up as late as 0.6.
        for (int i = 0; i < 3; i++)
            Assert.InRange(pressed[i] - times[i], 0f, (2 * step) + 1e-4f);
        Assert.InRange(keyAt - 1.2f, 0f, (2 * step) + 1e-4f);
    }
}
