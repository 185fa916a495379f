/*
 * Checks what a Player finds in its template, how SetFatValue turns a weight into body shapes, and
 * what Reset, the animation calls and the effect switches leave behind. Each test makes its own
 * PlayerRig, acts on the player and reads the shapes through rig.Fat and rig.Thin, which look at
 * the first body mesh. A gain in weight swells the body at once and a tween settles it later, so
 * tests of that step game time with RunFor between the call and the check.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

public sealed class PlayerTests : EngineTest
{
    [Fact]
    public void The_runner_stands_under_the_player_root_with_its_bodies_and_effects_found()
    {
        var rig = new PlayerRig();
        Player p = rig.Player;

        Assert.Same(Scene.Find("Game/Player")!.Transform, p.playerTrans.Parent);
        Assert.Equal(new Vector3(0f, -0.4f, 0f), p.LocalPos);
        Assert.Equal("Player4", p.playerObj.Name);
        Assert.Equal(9, p.playerObj.Layer);
        Assert.NotNull(p.playerAnimatior);
        Assert.Equal(["Abigail_Beachware1", "Swim_Sarong", "Swim_Tank"], p.skinRenderArr.Select(s => s.GameObject.Name));
        // The order matters: the shapes are also read by index, 0 as fat and 1 as thin.
        Assert.All(p.skinRenderArr, s => Assert.Equal(["fat", "thin"], [s.GetBlendShapeName(0), s.GetBlendShapeName(1)]));
        Assert.Equal("shuihua", p.waterObj!.Name);
        // The water effect hangs three levels below the runner's transform.
        Assert.Same(p.playerTrans, p.waterObj.Transform.Parent!.Parent!.Parent);
        Assert.False(p.waterObj.ActiveSelf);
        Assert.False(p.glassObj!.ActiveSelf);
        Assert.True(p.tearObj!.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_part_of_the_body_is_drawn_on_the_runners_layer()
    {
        var rig = new PlayerRig();
        var meshes = new List<MeshRenderer>();
        rig.Player.playerObj.GetComponentsInChildren(meshes);

        // Assert.All passes on an empty list, so the count makes sure there is something to check.
        Assert.True(meshes.Count > 30);
        Assert.All(meshes, m => Assert.Equal(9, m.GameObject.Layer));
    }

    /// <summary>
    /// A weight of zero or less sets the thin shape to its size without the sign, up to 80: -30
    /// gives 30 and -95 gives 80. Zero reached by a loss belongs to this side too.
    /// </summary>
    [Theory]
    [InlineData(-30, -20, 30f)]
    [InlineData(-95, -20, 80f)]
    [InlineData(0, -8, 0f)]
    public void A_weight_on_the_thin_side_shapes_only_the_thin_body(int weight, int change, float thin)
    {
        var rig = new PlayerRig();
        // An unusual value on the other shape shows that the call leaves it alone.
        rig.Player.SetSkinnerWeight(Player.FatShape, 17f);

        rig.Player.SetFatValue(weight, change);

        Assert.Equal(thin, rig.Thin);
        Assert.Equal(17f, rig.Fat);
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// The weight is capped at 100, and a gain adds 20 on top until it settles: 120 shows 100 + 20
    /// = 120 and then 100. A loss or no change sets the shape directly, without a tween.
    /// </summary>
    [Theory]
    [InlineData(40, 20, 60f, 40f)]
    [InlineData(120, 20, 120f, 100f)]
    [InlineData(12, -8, 12f, 12f)]
    [InlineData(100, 0, 100f, 100f)]
    public void A_weight_on_the_fat_side_bulges_after_a_gain_and_settles(int weight, int change, float atOnce, float settled)
    {
        var rig = new PlayerRig();
        rig.Player.SetSkinnerWeight(Player.ThinShape, 13f);

        rig.Player.SetFatValue(weight, change);

        Assert.Equal(atOnce, rig.Fat);
        Assert.Equal(change > 0 ? 1 : 0, Tween.ActiveCount);
        // RunFor rounds up and adds a frame, so 0.05 s is 4 frames, with the bulge still standing,
        // and 0.03 s is 3 more, after which it has settled.
        rig.RunFor(0.05f);
        Assert.Equal(atOnce, rig.Fat);
        rig.RunFor(0.03f);
        Assert.Equal(settled, rig.Fat);
        Assert.Equal(13f, rig.Thin);
    }

    [Fact]
    public void Every_body_mesh_takes_the_same_shape()
    {
        var rig = new PlayerRig();

        rig.Player.SetFatValue(-44, -10);
        rig.Player.SetFatValue(70, 20);

        // No frame has run, so fat still shows the bulge, 70 + 20 = 90, beside the 44 left from
        // the thin side.
        Assert.All(rig.Player.skinRenderArr, s => Assert.Equal((90f, 44f), (s.GetBlendShapeWeight(0), s.GetBlendShapeWeight(1))));
    }

    [Fact]
    public void Crossing_zero_keeps_the_shape_of_the_side_left_behind()
    {
        var rig = new PlayerRig();
        int weight = rig.Player.Reset(true);

        // Reset returned -8, so this is weight 2 after a gain. Fat settles at 2 while thin keeps
        // the 8 from the reset.
        rig.Player.SetFatValue(weight + 10, 10);
        rig.RunFor(0.1f);

        Assert.Equal((2f, 8f), (rig.Fat, rig.Thin));
        rig.Player.SetFatValue(-18, -20);
        Assert.Equal((2f, 18f), (rig.Fat, rig.Thin));
    }

    [Fact]
    public void A_loss_right_after_a_gain_is_not_undone_when_the_bulge_settles()
    {
        var rig = new PlayerRig();
        rig.Player.SetFatValue(40, 20);
        // Three frames, short enough that the first bulge has not settled when the next change
        // comes.
        rig.RunFor(0.02f);

        rig.Player.SetFatValue(20, -20);
        rig.RunFor(0.1f);

        // A settle left over from the gain would have written 40 here.
        Assert.Equal(20f, rig.Fat);
    }

    [Fact]
    public void Two_quick_gains_settle_at_the_later_weight()
    {
        var rig = new PlayerRig();
        rig.Player.SetFatValue(30, 10);
        rig.RunFor(0.02f);

        rig.Player.SetFatValue(40, 10);
        // The bulge is a fixed 20 above the new weight: it does not depend on the gain of 10 and
        // does not pile up on the earlier bulge.
        Assert.Equal(60f, rig.Fat);
        rig.RunFor(0.1f);

        Assert.Equal(40f, rig.Fat);
    }

    [Fact]
    public void Reset_brings_back_the_start_of_run_look()
    {
        var rig = new PlayerRig();
        Player p = rig.Player;
        p.SetFatValue(50, 20);
        // Together the two calls leave both shapes away from their start values, so the reset has
        // to restore each of them.
        p.SetFatValue(-30, -80);
        p.PlayAnimator(3);
        p.PlayWalkAnimator(0.7f);
        p.SetWaterObjState(true);
        p.LocalPos = new Vector3(1.2f, -0.4f, 0f);

        int weight = p.Reset(true);

        // The weight returned matches the look: -8 is a thin shape of 8 with no fat.
        Assert.Equal(-8, weight);
        Assert.Equal((0f, 8f), (rig.Fat, rig.Thin));
        Assert.Equal(0, p.AniState);
        Assert.Equal(0f, rig.Animator.GetFloat("blend"));
        Assert.Equal(new Vector3(0f, -0.4f, 0f), p.LocalPos);
        Assert.False(p.waterObj!.ActiveSelf);
    }

    [Fact]
    public void Reset_without_the_position_leaves_the_runner_where_it_is()
    {
        var rig = new PlayerRig();
        rig.Player.LocalPos = new Vector3(-0.9f, -0.4f, 0f);

        rig.Player.Reset(false);

        Assert.Equal(new Vector3(-0.9f, -0.4f, 0f), rig.Player.LocalPos);
    }

    [Fact]
    public void A_bulge_still_settling_at_a_reset_does_not_reshape_the_fresh_body()
    {
        var rig = new PlayerRig();
        rig.Player.SetFatValue(60, 20);

        rig.Player.Reset(true);
        // Seven frames, long enough for the old bulge to settle, which would have written 60 over
        // the fresh body.
        rig.RunFor(0.1f);

        Assert.Equal((0f, 8f), (rig.Fat, rig.Thin));
    }

    [Fact]
    public void The_animation_state_and_walk_blend_reach_the_animator()
    {
        var rig = new PlayerRig();

        rig.Player.PlayAnimator(20);
        rig.Player.PlayWalkAnimator(0.5f);

        Assert.Equal(20, rig.Player.AniState);
        Assert.Equal(20, rig.Animator.GetInteger("ani"));
        Assert.Equal(0.5f, rig.Animator.GetFloat("blend"));
    }

    [Fact]
    public void The_effects_show_and_hide()
    {
        var rig = new PlayerRig();
        Player p = rig.Player;

        p.SetWaterObjState(true);
        p.SetGlassObjState(true);
        p.SetTearObjState(false);

        // The three start differently, water and glass hidden and tears shown, so the first round
        // flips each one and the second flips it back.
        Assert.Equal((true, true, false), (p.waterObj!.ActiveSelf, p.glassObj!.ActiveSelf, p.tearObj!.ActiveSelf));
        p.SetWaterObjState(false);
        p.SetGlassObjState(false);
        p.SetTearObjState(true);
        Assert.Equal((false, false, true), (p.waterObj.ActiveSelf, p.glassObj.ActiveSelf, p.tearObj.ActiveSelf));
    }

    [Fact]
    public void The_place_and_turn_set_by_the_run_are_the_runners_own()
    {
        var rig = new PlayerRig();
        Transform root = Scene.Find("Game/Player")!.Transform;
        // Moving the parent makes the local and world places differ: Pos must include the 12 along
        // z, while LocalPos does not.
        root.Position = new Vector3(0f, 0f, 12f);

        rig.Player.LocalPos = new Vector3(0.5f, -0.4f, 0f);
        rig.Player.LocalEulerangle = new Vector3(0f, 180f, 0f);

        Assert.Equal(new Vector3(0.5f, -0.4f, 12f), rig.Player.Pos);
        Assert.Equal(180f, rig.Player.LocalEulerangle.Y, 3);
    }

    [Fact]
    public void A_runner_without_a_template_logs_it_and_every_operation_does_nothing()
    {
        var rig = new PlayerRig("NoSuchRunner");
        Player p = rig.Player;

        p.SetFatValue(40, 20);
        p.PlayAnimator(1);
        p.PlayWalkAnimator(1f);
        p.SetWaterObjState(true);
        p.SetTearObjState(true);
        rig.RunFor(0.1f);

        Assert.Contains(Errors, e => e.Contains("Prefabs/Players/NoSuchRunner", StringComparison.Ordinal));
        Assert.Empty(p.skinRenderArr);
        // The state asked for is not even remembered when there is no body to play it.
        Assert.Equal(0, p.AniState);
        // Reset still gives the start weight without a body, so a caller can go on using its
        // result.
        Assert.Equal(-8, p.Reset(true));
        Assert.Equal(new Vector3(0f, -0.4f, 0f), p.LocalPos);
    }
}
