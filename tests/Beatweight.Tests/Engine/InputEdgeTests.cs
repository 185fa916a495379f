using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using static Beatweight.Tests.Engine.UiTestKit;

namespace Beatweight.Tests.Engine;

/// <summary>
/// Presses quicker than a frame: a key or click that went down and up between two frames still
/// makes one press and one release, a frame apart, and a press that comes while the last frame
/// still showed the key held shows its release first.
/// </summary>
public sealed class InputEdgeTests : EngineTest
{
    // What the host read each frame: "h" held, "t" went down and up again, "p" went down and is held,
    // "r" let go and went down again since the last frame, "." up.
    // Expected: what the game sees, "v" went down, "^" went up, "-" held, "." up.
    [Theory]
    [InlineData("..h.", "..v^")]
    [InlineData(".t..", ".v^.")]
    [InlineData(".tt.", ".v^v^")]
    [InlineData(".phhr.", ".v--^v^")]
    [InlineData(".tp..", ".v^v^")]
    [InlineData(".phh.", ".v--^")]
    public void Every_press_the_host_saw_is_one_edge_down_and_one_up(string read, string seen)
    {
        var frame = new InputFrame();
        var keys = new List<char>();
        var pointer = new List<char>();
        // Runs past the script until nothing is waiting.
        for (int i = 0; i < seen.Length; i++)
        {
            char c = i < read.Length ? read[i] : '.';
            var state = new InputState
            {
                PointerHeld = c is 'h' or 'p' or 'r',
                PointerWentDown = c is 't' or 'p' or 'r',
            };
            state.SetKey(Key.Space, c is 'h' or 'p' or 'r');
            state.KeysPressed = c is 't' or 'p' or 'r' ? 1u << (int)Key.Space : 0u;
            frame.BeginFrame(state);
            bool keyNow = (frame.Current.KeysHeld & (1u << (int)Key.Space)) != 0;
            bool keyBefore = (frame.Previous.KeysHeld & (1u << (int)Key.Space)) != 0;
            keys.Add(Edge(keyBefore, keyNow));
            pointer.Add(Edge(frame.Previous.PointerHeld, frame.Current.PointerHeld));
        }
        Assert.Equal(seen, new string([.. keys]));
        Assert.Equal(seen, new string([.. pointer]));
    }

    [Fact]
    public void A_tap_inside_one_frame_is_a_key_down_for_the_game_on_that_frame()
    {
        var downs = new List<int>();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        probe.Downs = downs;
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f, frame =>
        {
            var state = new InputState();
            if (frame is 3 or 7)
                state.KeysPressed = 1u << (int)Key.Enter;
            return state;
        }));
        host.Run(10);
        Assert.Equal([3, 7], downs);
    }

    [Fact]
    public void A_click_inside_one_frame_presses_the_button_under_the_pointer()
    {
        var clicks = new List<string>();
        Canvas canvas = Canvas("Layer");
        Button(canvas, "SongBtn", 100, 100, 200, 100, clicks);
        Button(canvas, "SettingBtn", 400, 100, 200, 100, clicks);
        float scale = Input.ViewSize.Y / Beatweight.Engine.Canvas.ReferenceHeight;
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f, frame => new InputState
        {
            PointerPosition = new Vector2(150f * scale, Input.ViewSize.Y - (150f * scale)),
            PointerWentDown = frame == 4,
        }));
        host.Run(8);
        Assert.Equal(["SongBtn"], clicks);
    }

    private static char Edge(bool before, bool now) => (before, now) switch
    {
        (false, true) => 'v',
        (true, false) => '^',
        (true, true) => '-',
        _ => '.',
    };

    private sealed class KeyProbe : Component
    {
        public List<int> Downs { get; set; } = [];

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Enter))
                Downs.Add(Time.FrameCount);
        }
    }
}
