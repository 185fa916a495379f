/*
 * Checks how a BlockBase is built from song rows, where it stands, and how it answers being met,
 * moved and put away. A test makes a CourseRig first, then builds the item from one row (pickups,
 * walls, doors, trampolines) or from two (pieces that span the gap between them). The number
 * passed after the rows turns time into distance, so a row at time 2 with 8 stands at z = 16.
 * EnterState starts at 0, becomes 1 when a pickup is met and 2 once an item is disposed. Later
 * tests also look into the shared object and effect pools, where used items and their effects end
 * up.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>Track items: kinds from codes, where they stand, and how they react to the runner.</summary>
public sealed class BlockBaseTests : EngineTest
{
    private static SongConfig Row(float time, string type, float x = 0f) => new() { id = 1, time = time, type = type, pos_x = x };

    /// <summary>
    /// Compares by distance, so the tolerance of 0.001 covers the three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The variant matters for door codes: c22 with 0, 3 or 4 gives three different green doors
    /// with the same weight change of 20. The last column groups the kinds, 2 for pickups and 3 for
    /// walls, trampolines and doors; span pieces have 1.
    /// </summary>
    [Theory]
    [InlineData("c1", 0, PoolType.Hamburger, 10, 2)]
    [InlineData("c2", 0, PoolType.Salad, -10, 2)]
    [InlineData("c3", 0, PoolType.Money, 0, 2)]
    [InlineData("c4", 0, PoolType.Wall, 0, 3)]
    [InlineData("c5", 0, PoolType.Trampoline, 0, 3)]
    [InlineData("c22", 0, PoolType.DoorGreen, 20, 3)]
    [InlineData("c11", 0, PoolType.DoorRed, -20, 3)]
    [InlineData("c22", 3, PoolType.DoorGreen3, 20, 3)]
    [InlineData("c11", 3, PoolType.DoorRed3, -20, 3)]
    [InlineData("c22", 4, PoolType.DoorGreen4, 20, 3)]
    [InlineData("c11", 4, PoolType.DoorRed4, -20, 3)]
    public void A_row_becomes_its_kind_with_its_weight_change(string code, int variant, PoolType kind, int fatScale, int blockType)
    {
        _ = new CourseRig();

        var item = new BlockBase(Row(1f, code), 10f, false, variant);

        Assert.Equal(kind, item.ObjType);
        Assert.Equal(fatScale, item.FatScale);
        Assert.Equal(blockType, item.BlockType);
        Assert.False(item.MoveState);
        Assert.Equal(0, item.EnterState);
        Assert.NotNull(item.blockObj);
    }

    [Fact]
    public void A_code_outside_the_table_keeps_no_kind_and_a_door_index_outside_the_table_changes_nothing()
    {
        _ = new CourseRig();
        // Neither code is in the table, so no object is taken from the pool and the missing entry
        // is reported as an error.
        var item = new BlockBase(Row(1f, "d2"), Row(2f, "d4"), 10f);
        Assert.Equal(PoolType.None, item.ObjType);
        Assert.Null(item.blockObj);
        Assert.Contains(GamePoolManager.MissingConfig, Errors);

        // Indexes just past both ends come first, while the item still has no kind, so a change
        // would show. Index 9 is the last one accepted and makes a red door.
        item.RandomDoor(10);
        item.RandomDoor(-1);
        Assert.Equal(PoolType.None, item.ObjType);
        item.RandomDoor(9);
        Assert.Equal((PoolType.DoorRed4, -20), (item.ObjType, item.FatScale));
    }

    [Fact]
    public void A_moving_door_is_one_of_the_first_four_variants_and_sweeps_between_minus_1_and_1()
    {
        _ = new CourseRig();
        for (int draw = 0; draw < 8; draw++)
        {
            var dice = new BlockDice(draw);
            // The random source is static and is used while the door is being built, so it has to
            // be in place before the constructor runs.
            BlockBase.DoorRandom = dice;
            var door = new BlockBase(Row(1f, "c33", 0.3f), 10f, false, -1);

            // One draw from the range (0, 8) picks the door, and the answer is used directly as an
            // index into DoorTable.
            Assert.Equal((0, 8), Assert.Single(dice.Asked));
            Assert.Equal(TrackKinds.DoorTable[draw], door.ObjType);
            // Green and red alternate in the table: even draws add 20, odd draws take 20 away.
            Assert.Equal(draw % 2 == 0 ? 20 : -20, door.FatScale);
            Assert.True(door.MoveState);
            // A moving door stays at its row's x.
            AssertNear(new Vector3(0.3f, -0.5f, 10f), door.TransPos);
        }

        BlockBase.DoorRandom = new BlockDice(6);
        var moving = new BlockBase(Row(1f, "c33"), 10f, false, -1);
        float min = 0f, max = 0f;
        // Ten seconds of frames, enough to reach both ends at one unit a second: 0 to 1 to -1
        // takes three.
        for (int frame = 0; frame < 600; frame++)
        {
            moving.UpdateMoveValue(1f / 60f);
            min = MathF.Min(min, moving.TransPos.X);
            max = MathF.Max(max, moving.TransPos.X);
        }
        // The door turns after it has reached the limit, so it may overshoot by up to 1/60, one
        // frame's travel at one unit a second.
        Assert.InRange(min, -1f - 1f / 60f, -1f);
        Assert.InRange(max, 1f, 1f + 1f / 60f);
    }

    /// <summary>
    /// The shift of 0.4 is towards x = 0, so 2 becomes 1.6 and -2 becomes -1.6. A door at exactly 0
    /// is handled like one on the left and moves to 0.4.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.6f)]
    [InlineData(-2f, -1.6f)]
    [InlineData(0f, 0.4f)]
    [InlineData(1f, 0.6f)]
    public void A_door_stands_0_4_nearer_the_middle_and_half_a_unit_down_with_its_pane_shown(float posX, float x)
    {
        _ = new CourseRig();
        var door = new BlockBase(Row(2f, "c22", posX), 8f, false, 1);

        AssertNear(new Vector3(x, -0.5f, 16f), door.TransPos);
        Assert.Equal(Vector3.One, door.LocalScale);
        // The pane has to be the first child, because hiding and showing it is checked through
        // GetChild(0).
        Assert.Equal("Pane", door.blockTrans!.GetChild(0).GameObject.Name);
        Assert.Equal(Vector3.One, door.blockTrans.GetChild(0).LocalScale);
        // The object's name is made of the row's time, two spaces and the kind.
        Assert.Equal("2  DoorGreen1", door.blockObj!.Name);
    }

    /// <summary>
    /// Raising adds 1.5 to the item's own height: a pickup goes from 0 to 1.5, a wall from -0.35 to
    /// 1.15. Pickups are scaled to 0.8 and walls keep full size.
    /// </summary>
    [Theory]
    [InlineData("c1", false, 0f, 0.8f)]
    [InlineData("c1", true, 1.5f, 0.8f)]
    [InlineData("c3", true, 1.5f, 0.8f)]
    [InlineData("c4", false, -0.35f, 1f)]
    [InlineData("c4", true, 1.15f, 1f)]
    public void Pickups_and_walls_stand_at_their_row_raised_by_1_5_on_a_block(string code, bool raised, float y, float scale)
    {
        _ = new CourseRig();
        var item = new BlockBase(Row(10f, code, -1f), 8f, raised, -1);

        AssertNear(new Vector3(-1f, y, 80f), item.TransPos);
        Assert.Equal(new Vector3(scale), item.LocalScale);
    }

    [Fact]
    public void A_trampoline_stands_5_beyond_its_row_and_1_5_down()
    {
        _ = new CourseRig();
        var trampoline = new BlockBase(Row(10f, "c5"), 8f, false, -1);

        // The row itself lies at 10 * 8 = 80; the trampoline is put 5 further on.
        AssertNear(new Vector3(0f, -1.5f, 85f), trampoline.TransPos);
        Assert.NotNull(trampoline.trAni);
    }

    /// <summary>
    /// For d33 the x moves 0.5 towards the middle, so 2 gives 1.5 and 1.5 gives 1, but unlike a
    /// door it stays put at 0. The RoadEmpty kinds lie lower, at -1.33 instead of -0.8.
    /// </summary>
    [Theory]
    [InlineData("d7", 0f, PoolType.Glass, 0f, -0.8f)]
    [InlineData("d1", 0f, PoolType.SlideRoad, 0f, -0.8f)]
    [InlineData("d5", 0f, PoolType.Cube, 0f, -0.8f)]
    [InlineData("d3", 0f, PoolType.RoadEmpty, 0f, -1.33f)]
    [InlineData("d33", 2f, PoolType.RoadEmpty2, 1.5f, -1.33f)]
    [InlineData("d33", -2f, PoolType.RoadEmpty2, -1.5f, -1.33f)]
    [InlineData("d33", 1.5f, PoolType.RoadEmpty2, 1f, -1.33f)]
    [InlineData("d33", 0f, PoolType.RoadEmpty2, 0f, -1.33f)]
    public void A_span_piece_lies_between_its_rows(string code, float posX, PoolType kind, float x, float y)
    {
        _ = new CourseRig();
        var piece = new BlockBase(Row(2f, code, posX), Row(4f, "d8"), 10f);

        Assert.Equal(kind, piece.ObjType);
        Assert.Equal(1, piece.BlockType);
        // The rows lie at 2 * 10 = 20 and 4 * 10 = 40, so the piece is centred at 30 and stretched
        // to a length of 20.
        AssertNear(new Vector3(x, y, 30f), piece.TransPos);
        Assert.Equal(new Vector3(1f, 1f, 20f), piece.LocalScale);
        if (kind == PoolType.Glass)
            Assert.Equal(new Vector3(10f, 10f, 10.2f), piece.blockTrans!.GetChild(0).LocalScale);
    }

    [Fact]
    public void The_glass_pane_and_the_door_pane_hide_and_show_again()
    {
        _ = new CourseRig();
        var glass = new BlockBase(Row(2f, "d7"), Row(4f, "d8"), 10f);
        var door = new BlockBase(Row(2f, "c11", 1f), 10f, false, 2);
        Transform pane = glass.blockTrans!.GetChild(0);

        glass.SetChildGlassState(false);
        door.SetChildState(false);
        // Hidden means scaled to zero; the child is still there, which is why the same reference
        // can be checked again below.
        Assert.Equal(Vector3.Zero, pane.LocalScale);
        Assert.Equal(Vector3.Zero, door.blockTrans!.GetChild(0).LocalScale);

        glass.SetChildGlassState(true);
        door.SetChildState(true);
        // The glass pane must return to its own size, not to a scale of one as the door pane does.
        Assert.Equal(new Vector3(10f, 10f, 10.2f), pane.LocalScale);
        Assert.Equal(Vector3.One, door.blockTrans.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_pickup_met_twice_vanishes_with_one_sparkle()
    {
        var rig = new CourseRig();
        var burger = new BlockBase(Row(1f, "c1", 1f), 10f, false, -1);
        // Taken before the meeting, because the burger's object goes back to the pool then and the
        // sparkle must appear where it stood.
        Vector3 at = burger.TransPos;

        burger.OnPlayerEnter();
        burger.OnPlayerEnter();

        Assert.Equal(1, burger.EnterState);
        Assert.True(GamePoolManager.IsFree(burger.blockObj!));
        Effect sparkle = Assert.Single(EffectManager.Instance.effectDic[EffectPoolType.StarEffect]);
        Assert.True(sparkle.IsPlaying);
        AssertNear(at, sparkle.effectTrans!.Position);
        // One more frame shows that the second meeting did not queue a sparkle for later.
        rig.Frames(1);
        Assert.Single(EffectManager.Instance.effectDic[EffectPoolType.StarEffect]);
    }

    [Fact]
    public void Passing_through_a_door_breaks_its_pane_one_unit_above_it()
    {
        _ = new CourseRig();
        var door = new BlockBase(Row(1f, "c22", -1f), 10f, false, 0);

        door.OnPlayerEnter();

        Assert.Equal(Vector3.Zero, door.blockTrans!.GetChild(0).LocalScale);
        Effect shards = Assert.Single(EffectManager.Instance.effectDic[EffectPoolType.DoorGlassBroken]);
        AssertNear(door.TransPos + Vector3.UnitY, shards.effectTrans!.Position);
        // A door loses just its pane; its frame stays on the track and is not returned to the pool
        // yet.
        Assert.False(GamePoolManager.IsFree(door.blockObj!));
    }

    [Fact]
    public void A_wall_floats_until_met_then_falls_and_is_stacked_again_and_parked_when_disposed()
    {
        var rig = new CourseRig();
        Transform road = GamePoolManager.Instance.GetObjByPoolType(PoolType.Road)!.Transform;
        road.LocalScale = new Vector3(1f, 1f, 20f);
        // Puts the road under the wall, which stands at z = 1 * 10, so the bricks have something
        // to land on once gravity is on.
        road.Position = new Vector3(0f, -0.5f, 10f);
        var wall = new BlockBase(Row(1f, "c4"), 10f, false, -1);
        GameObject obj = wall.blockObj!;
        var bricks = new List<Rigidbody>();
        obj.GetComponentsInChildren(bricks);
        Assert.Equal(20, bricks.Count);
        float top = bricks.Max(b => b.Transform.Position.Y);
        // Local positions are noted before physics runs, as the reference for both the fall and
        // the restacking.
        Vector3[] stacked = [.. bricks.Select(b => b.Transform.LocalPosition)];

        rig.RunFor(0.5f);
        Assert.All(bricks, b => Assert.False(b.UseGravity));
        // Without gravity the highest brick must not have moved after half a second, to three
        // decimals.
        Assert.Equal(top, bricks.Max(b => b.Transform.Position.Y), 3);

        wall.OnPlayerEnter();
        Assert.All(bricks, b => Assert.True(b.UseGravity));
        rig.RunFor(1f);
        // The bricks settle on the road; the runner is the one who scatters them.
        Assert.True(bricks.Min(b => b.Transform.Position.Y) > -0.45f, "a brick fell through the road");

        // Proves that the bricks left their places; otherwise the check for restacking below would
        // pass without any work done.
        Assert.NotEqual(stacked, bricks.Select(b => b.Transform.LocalPosition));

        // Disposing puts the wall back in the pool ready for reuse: the object survives, the
        // bricks return to their noted places and gravity is off again.
        wall.Dispose();
        Assert.False(obj.IsDestroyed);
        Assert.True(GamePoolManager.IsFree(obj));
        Assert.Equal([obj], GamePoolManager.Instance.poolDic[PoolType.Wall]);
        Assert.All(bricks, b => Assert.False(b.UseGravity));
        Assert.Equal(stacked, bricks.Select(b => b.Transform.LocalPosition));
        rig.RunFor(0.5f);
        // Restacked bricks must also come to rest, so leftover speed from the fall would show
        // here.
        Assert.All(bricks, b => Assert.True(b.IsSleeping));
        // A second call must change nothing: the state stays at 2 and no error is logged.
        wall.Dispose();
        Assert.Equal(2, wall.EnterState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_trampoline_throws_with_a_puff_at_once_and_bounces_its_mat_a_tenth_of_a_second_later()
    {
        var rig = new CourseRig();
        var trampoline = new BlockBase(Row(1f, "c5"), 10f, false, -1);
        Transform mat = trampoline.blockTrans!.Find("Mat")!;
        float rest = mat.LocalPosition.Y;

        trampoline.PlayState();

        Effect puff = Assert.Single(EffectManager.Instance.effectDic[EffectPoolType.JumpEffect]);
        AssertNear(trampoline.TransPos + new Vector3(0f, 1.8f, 0f), puff.effectTrans!.Position);
        // The puff comes at once but the animation waits. At 0.05 s there is still no state, and
        // at 0.05 + 0.07 = 0.12 s the delay of 0.1 has passed.
        Assert.Null(trampoline.trAni!.CurrentStateName);
        rig.RunFor(0.05f);
        Assert.Null(trampoline.trAni.CurrentStateName);
        rig.RunFor(0.07f);
        Assert.Equal(BlockBase.BounceState, trampoline.trAni.CurrentStateName);
        rig.Frames(1);
        Assert.True(mat.LocalPosition.Y < rest, "the mat is not pressed down");
        rig.RunFor(1.5f);
        // The bounce has to end where it began, or the mat would sink a little with each use.
        Assert.Equal(rest, mat.LocalPosition.Y, 4);
    }

    [Fact]
    public void Putting_an_item_away_parks_it_and_stops_a_moving_door()
    {
        _ = new CourseRig();
        var door = new BlockBase(Row(1f, "c33"), 10f, false, -1);

        door.Dispose();

        // The state goes straight from 0 to 2, since this door was never met, and movement stops
        // so that a parked object is not swept along.
        Assert.Equal(2, door.EnterState);
        Assert.False(door.MoveState);
        Assert.True(GamePoolManager.IsFree(door.blockObj!));
    }
}
