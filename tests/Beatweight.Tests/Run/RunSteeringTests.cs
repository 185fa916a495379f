/*
 * Steers a run on an empty road by pointer, key and stick, and checks how far she goes. All three
 * work as a drag, in which 180 pixels make one unit across the road: the first frame sets where
 * the drag begins and later ones move the target. The player then follows the target over some
 * frames, so tests of the drag read the target and tests of her place read the player.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Rules;
using Beatweight.Services;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

public sealed class RunSteeringTests : EngineTest
{
    /// <summary>
    /// A single coin at 30 s keeps the song from ending and the road free of anything that could
    /// stop her.
    /// </summary>
    private const string Open = "30 c3 0";

    private static float TargetX => RunRig.Run.targetPos.X;

    [Fact]
    public void A_drag_of_180_pixels_moves_her_target_one_unit_whatever_the_view_size()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Open, 0));
        rig.Start();
        rig.Input.PointerHeld = true;
        rig.Input.PointerPosition = new Vector2(100f, 500f);
        // This frame fixes the start of the drag at 100; the move to 280 counts from there, 180
        // pixels or one unit.
        rig.Step();
        rig.Input.PointerPosition = new Vector2(280f, 500f);
        // The target jumps at once, while she needs the other frames to catch up, hence the looser
        // check on her position.
        rig.Step(20);
        Assert.Equal(1f, TargetX, 4);
        Assert.Equal(1f, RunRig.Run.player.LocalPos.X, 2);
        // Let go: she keeps her lane.
        rig.Input.PointerHeld = false;
        rig.Step(20);
        Assert.Equal(1f, RunRig.Run.player.LocalPos.X, 2);
    }

    public static TheoryData<Key, float> Keys => new()
    {
        { Key.Right, 1f }, { Key.D, 1f }, { Key.PadRight, 1f },
        { Key.Left, -1f }, { Key.A, -1f }, { Key.PadLeft, -1f },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_held_key_drags_a_pointer_of_its_own_at_the_set_speed(Key key, float side)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Open, 0));
        rig.Start();
        rig.Input.SetKey(key, true);
        // The first frame starts the drag; each one after moves it 720 / 60 = 12 pixels.
        rig.Step(16);
        // Fifteen moves of 12 pixels make 180, one unit to the key's side.
        Assert.Equal(side, TargetX, 3);
    }

    [Fact]
    public void The_stick_drags_in_proportion_to_how_far_it_leans()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Open, 0));
        rig.Start();
        rig.Input.StickX = 0.5f;
        // Half a lean gives 6 pixels a frame; after the starting frame, 30 of them make 180.
        rig.Step(31);
        Assert.Equal(1f, TargetX, 3);
        // So slight a lean does not steer at all: the target stays put instead of creeping on.
        rig.Input.StickX = 0.1f;
        rig.Step(10);
        Assert.Equal(1f, TargetX, 3);
    }

    [Fact]
    public void At_the_edge_the_drag_starts_again_so_turning_back_moves_her_back_at_once()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Open, 0));
        rig.Start();
        rig.Input.SetKey(Key.Right, true);
        // Up to 59 moves of 12 pixels, 708 in all or 3.9 units, would carry the target past the
        // edge, where it is held.
        rig.Seconds(1f);
        Assert.Equal(CourseGeometry.RoadHalfWidth, TargetX);
        rig.Input.SetKey(Key.Right, false);
        rig.Input.SetKey(Key.Left, true);
        // Two moves are already 24 pixels or 0.13 unit, enough to pass the 0.1 below. Had the drag
        // beyond the edge been stored up, she would first have to undo it.
        rig.Step(3);
        Assert.InRange(TargetX, 0f, CourseGeometry.RoadHalfWidth - 0.1f);
    }

    [Fact]
    public void While_a_full_screen_ad_shows_the_run_ignores_the_pointer_and_the_keys()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Open, 0));
        rig.Start();
        AdManager.Instance!.ShowInterstitial(PlacementType.gamepage);
        Assert.True(AdManager.Instance.IsShowingFullscreen);
        // Key and pointer both pull to the right, so they cannot cancel out and leave her in the
        // middle by chance.
        rig.Input.SetKey(Key.Right, true);
        rig.Input.PointerHeld = true;
        rig.Input.PointerPosition = new Vector2(100f, 500f);
        rig.Step(5);
        rig.Input.PointerPosition = new Vector2(700f, 500f);
        rig.Step(30);
        Assert.Equal(0f, RunRig.Run.player.LocalPos.X);
    }
}
