/*
 * Steps the game through RunRig and reads the result from the live scene tree. MuteMarkObject and
 * StartLine look their objects up by path on each read, so an assertion sees the state after the
 * latest step or key tap, and a renamed object breaks them.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

/// <summary>What the desktop game says of itself on screen: how to start, and that it is muted.</summary>
public sealed class HomeAndMuteTests : EngineTest
{
    /// <summary>
    /// Read while the mark is hidden too, so the lookup has to find inactive objects.
    /// </summary>
    private static GameObject MuteMarkObject => Scene.Find("Game/UIRoot/" + MuteMark.ObjectName + "/Mark")!;

    private static string StartLine => Scene.Find("Game/UIRoot/FirstLayer/" + StartKeys.StartAreaPath + "/Text")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void M_shows_the_mute_mark_over_every_screen_and_M_again_takes_it_away()
    {
        // The row at 30 s keeps the run going long after the checks are done.
        using var rig = new RunRig(DataDir, (1001, 9f, "1.5 c3 0; 30 c3 0", 0));
        rig.RunUntil(() => RunRig.StartAreaShows, 600);
        Assert.False(MuteMarkObject.ActiveInHierarchy);

        rig.TapKey(Key.M);
        Assert.True(PlayerSettings.Muted);
        Assert.True(MuteMarkObject.ActiveInHierarchy);
        // Through the start of a run, on a canvas above the screens and the ads.
        rig.Start();
        Assert.True(MuteMarkObject.ActiveInHierarchy);
        // No ad is opened here; comparing sort orders shows the mark would be drawn over one.
        Assert.True(MuteMarkObject.Transform.Parent!.GameObject.GetComponent<Canvas>()!.SortOrder > AdOverlay.SortOrder);

        rig.TapKey(Key.M);
        Assert.False(PlayerSettings.Muted);
        Assert.False(MuteMarkObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_home_screen_says_how_to_start_by_keys_and_pointer_and_by_the_pad_while_one_is_connected()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "1.5 c3 0; 30 c3 0", 0));
        rig.RunUntil(() => RunRig.StartAreaShows, 600);
        Assert.Equal("Press Space or click to start", StartLine);

        rig.Input.GamepadConnected = true;
        // The line is expected to change within one frame of the pad being connected.
        rig.Step();
        Assert.Equal(StartKeys.PadHint, StartLine);
        // The hint must also hold true: the pad's button really starts the run.
        rig.TapKey(Key.PadA);
        Assert.Equal(GameState.GameRunning, RunRig.State);
    }
}
