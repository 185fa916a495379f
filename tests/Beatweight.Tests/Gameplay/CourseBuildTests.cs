/*
 * Checks how a beat map becomes a course by loading it through the shared BlockManager and reading
 * back roads, span pieces, items and pools. Except in the packaged-song test, UseContent first
 * writes fixture songs and points the storage at them, then a CourseRig loads the scene and
 * LoadConfigByID builds the song. A row's place along the track is its time multiplied by the
 * song's speed, so 10 s at speed 8 is z 80. Builder, pools and door draw are static: DoorRandom
 * must be set before the load that uses it, and a second load works on what the first left.
 */
using System.Numerics;
using System.Text.Json;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>The level builder: a beat map laid out as roads, span pieces, items and the end stage.</summary>
[StartsEarly]
public sealed class CourseBuildTests : EngineTest
{
    /// <summary>
    /// Compares the distance between the two points, with the tolerance itself still passing, so
    /// rounding in the computed positions does no harm. Angles are compared as plain vectors too:
    /// 270 and -90 degrees would count as different.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows at 10, 15 and 60 s fall at z 80, 120 and 480. That makes a road from 0 to 80, a
    /// slide from 80 to 120, a road from 120 to 480 and an end stage at 490. Each piece stands at
    /// the middle of its stretch and carries the length in its z scale, so the first road has
    /// centre 40 and length 80.
    /// </summary>
    [Fact]
    public void A_slide_between_10_and_15_seconds_at_speed_8_splits_the_road_and_the_end_stands_10_beyond_the_last_row()
    {
        CourseRig.UseContent(DataDir, (7001, 8f, "10 d1 0; 15 d2 0; 60 c3 0"));
        _ = new CourseRig();
        var trace = new StringWriter();
        // Opened only after the rig has loaded the scene, so the writer holds what the build
        // itself reports.
        Trace.Open(trace);

        CourseRig.Builder.LoadConfigByID(7001);
        Trace.Close();

        BlockManager b = CourseRig.Builder;
        Assert.Equal(8f, b.Speed);
        // The total length is the time of the last row in seconds, not a distance along the track.
        Assert.Equal(60f, b.TotalLength);
        Assert.Equal(2, b.roadList.Count);
        AssertNear(new Vector3(0f, -0.5f, 40f), b.roadList[0].Position);
        Assert.Equal(new Vector3(1f, 1f, 80f), b.roadList[0].LocalScale);
        Assert.Equal("0   10", b.roadList[0].GameObject.Name);
        AssertNear(new Vector3(0f, -0.5f, 300f), b.roadList[1].Position);
        Assert.Equal(new Vector3(1f, 1f, 360f), b.roadList[1].LocalScale);
        Assert.Equal("15   60", b.roadList[1].GameObject.Name);

        BlockBase slide = Assert.Single(b.roadBlocks);
        Assert.Equal(PoolType.SlideRoad, slide.ObjType);
        Assert.Equal(1, slide.BlockType);
        AssertNear(new Vector3(0f, -0.8f, 100f), slide.TransPos);
        Assert.Equal(new Vector3(1f, 1f, 40f), slide.LocalScale);
        Assert.Equal("10  15  SlideRoad", slide.blockObj!.Name);

        Assert.NotNull(b.endTrans);
        AssertNear(new Vector3(0f, -0.8f, 490f), b.endTrans!.Position);
        Assert.Equal(" end: 60", b.endTrans.GameObject.Name);
        // The c3 row is the only item; the d1 and d2 rows together became the single entry in
        // roadBlocks.
        Assert.Single(b.blocks);
        Assert.Empty(b.jumpBlocks);
        Assert.Empty(Errors);

        // The build must report itself exactly once. In that line "roads" counts the span pieces
        // and "plainRoads" the stretches in roadList.
        string line = Assert.Single(trace.ToString().Split('\n'), l => l.Contains("\"level\"", StringComparison.Ordinal));
        using JsonDocument level = JsonDocument.Parse(line);
        JsonElement e = level.RootElement;
        Assert.Equal("level", e.GetProperty("event").GetString());
        Assert.Equal(7001, e.GetProperty("song").GetInt32());
        Assert.Equal(1, e.GetProperty("items").GetInt32());
        Assert.Equal(1, e.GetProperty("roads").GetInt32());
        Assert.Equal(2, e.GetProperty("plainRoads").GetInt32());
        Assert.Equal(0, e.GetProperty("jumps").GetInt32());
        Assert.Equal(60, e.GetProperty("totalLength").GetSingle());
    }

    /// <summary>
    /// At speed 10 the second map gives roads from 0 to 50 and from 80 to 200. The third closes its
    /// last span on the last row and still counts a road after it, which makes three; the fourth
    /// leaves that span open, so only 0 to 50 and 80 to 90 remain.
    /// </summary>
    [Theory]
    [InlineData("5 c1 0; 20 c3 0", 1)]
    [InlineData("5 d5 0; 8 d6 0; 20 c3 0", 2)]
    [InlineData("5 d5 0; 8 d6 0; 9 d7 0; 12 d8 0", 3)]
    [InlineData("5 d5 0; 8 d6 0; 9 d7 0", 2)]
    public void Plain_road_fills_the_stretches_outside_the_spans(string map, int roads)
    {
        CourseRig.UseContent(DataDir, (7002, 10f, map));
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7002);

        BlockManager b = CourseRig.Builder;
        Assert.Equal(roads, b.roadList.Count);
        // Roads and span pieces together cover the track from 0 to the last closed row without a gap.
        var pieces = b.roadList.Select(t => (Start: t.Position.Z - t.LocalScale.Z / 2, End: t.Position.Z + t.LocalScale.Z / 2))
            .Concat(b.roadBlocks.Select(r => (Start: r.TransPos.Z - r.LocalScale.Z / 2, End: r.TransPos.Z + r.LocalScale.Z / 2)))
            .OrderBy(p => p.Start).ToList();
        Assert.Equal(0f, pieces[0].Start, 3);
        // Comparing each end with the next start catches overlaps as well as gaps, which is why
        // the pieces are sorted by start first.
        for (int i = 1; i < pieces.Count; i++)
            Assert.Equal(pieces[i - 1].End, pieces[i].Start, 3);
    }

    /// <summary>
    /// The d7 row at 5 s has no closing row, so no glass piece is built for it. The road stops at z
    /// 50 where the span would begin, and the end stage still counts from that row: 5 x 10 + 10 =
    /// 60.
    /// </summary>
    [Fact]
    public void A_beat_map_ending_on_an_open_span_has_no_last_road_and_the_end_stage_stands_10_beyond_that_row()
    {
        CourseRig.UseContent(DataDir, (7003, 10f, "2 c3 0; 5 d7 0"));
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7003);

        BlockManager b = CourseRig.Builder;
        Transform road = Assert.Single(b.roadList);
        Assert.Equal(50f, road.LocalScale.Z);
        Assert.Empty(b.roadBlocks);
        AssertNear(new Vector3(0f, -0.8f, 60f), b.endTrans!.Position);
        Assert.Equal(5f, b.TotalLength);
    }

    /// <summary>
    /// The block spans 5 to 14 s. The items at 10 and 12 s fall inside it and gain 1.5 in height,
    /// while the one at 16 s comes after it and stands at 0.
    /// </summary>
    [Fact]
    public void Items_on_a_raised_block_stand_1_5_higher_and_a_trampoline_there_stays_down()
    {
        CourseRig.UseContent(DataDir, (7004, 8f, "5 d5 0; 10 c1 1; 11 c5 0; 12 c4 0; 14 d6 0; 16 c1 -1; 18 c3 0"));
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7004);

        BlockManager b = CourseRig.Builder;
        BlockBase raised = b.blocks[0];
        Assert.Equal(PoolType.Hamburger, raised.ObjType);
        AssertNear(new Vector3(1f, 1.5f, 80f), raised.TransPos);
        Assert.Equal(new Vector3(0.8f), raised.LocalScale);
        // The wall is the second entry although it is the third row inside the span, because the
        // trampoline goes to jumpBlocks instead. Its own height offset of -0.35 is kept on top of
        // the raise.
        AssertNear(new Vector3(0f, 1.5f - 0.35f, 96f), b.blocks[1].TransPos);
        AssertNear(new Vector3(-1f, 0f, 128f), b.blocks[2].TransPos);
        BlockBase trampoline = Assert.Single(b.jumpBlocks);
        // The row's place is 11 x 8 = 88; the trampoline stands 5 further on, and its height has
        // no 1.5 added.
        AssertNear(new Vector3(0f, -1.5f, 88f + 5f), trampoline.TransPos);
        Assert.Equal(3, trampoline.BlockType);
    }

    /// <summary>
    /// Each pair here has another item between its doors, and the colours come in opposite order,
    /// so neither adjacency nor order can be what links them. The draws 3 and 1 then give variant 3
    /// to both doors at 1 s and variant 1 to both at 2 s.
    /// </summary>
    [Fact]
    public void The_doors_of_a_pair_share_a_variant_whatever_lies_between_them()
    {
        CourseRig.UseContent(DataDir, (7005, 10f, "1 c22 1; 1 c1 0; 1 c11 -1; 2 c11 1; 2 c4 0; 2 c22 -1; 3 c3 0"));
        _ = new CourseRig();
        var dice = new BlockDice(3, 1);
        BlockBase.DoorRandom = dice;

        CourseRig.Builder.LoadConfigByID(7005);

        List<BlockBase> doors = CourseRig.Builder.blocks.Where(d => TrackKinds.IsDoor(d.ObjType)).ToList();
        Assert.Equal([PoolType.DoorGreen3, PoolType.DoorRed3, PoolType.DoorRed1, PoolType.DoorGreen1], doors.Select(d => d.ObjType));
        Assert.Equal([20, -20, -20, 20], doors.Select(d => d.FatScale));
        // Two draws for four doors: the second door of a pair reuses the first one's number
        // instead of drawing again.
        Assert.Equal([(0, 5), (0, 5)], dice.Asked);
    }

    /// <summary>
    /// Loads two songs in a row to tell what is kept from what is set anew: the scene, background
    /// and end stage stay the same objects, while their places follow the latest build.
    /// </summary>
    [Fact]
    public void The_start_scene_and_background_are_made_once_and_the_end_figure_waits()
    {
        CourseRig.UseContent(DataDir, (7006, 10f, "2 c3 0"), (7007, 12f, "3 c3 0"));
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7006);
        Transform scene = CourseRig.Builder.sceneTrans!;
        Transform bg = CourseRig.Builder.bgTrans!;
        // Moved away on purpose, so the position checked below can only come from the second load.
        scene.Position = Vector3.Zero;
        CourseRig.Builder.LoadConfigByID(7007);

        BlockManager b = CourseRig.Builder;
        Assert.Same(scene, b.sceneTrans);
        Assert.Same(bg, b.bgTrans);
        Assert.Same(GameCommons.ScenesParentTrans, scene.Parent);
        Assert.Equal("start: scene", scene.GameObject.Name);
        AssertNear(new Vector3(15.28f, -0.615f, 11.764f), scene.Position);
        AssertNear(new Vector3(0f, 270f, 0f), scene.LocalEulerAngles, 0.01f);
        Assert.Same(GameCommons.PlayerTrans, bg.Parent);
        Assert.Equal("BG", bg.GameObject.Name);
        Assert.Equal(1, GamePoolManager.Instance.CreatedCountOf(PoolType.End));
        // From the second song: 3 x 12 + 10 = 46.
        AssertNear(new Vector3(0f, -0.8f, 46f), b.endTrans!.Position);
        Assert.NotNull(b.manAni);
        Assert.Equal(0, b.manAni!.GetInteger(BlockManager.EndStateParameter));

        b.PlayEndAni(2);
        Assert.Equal(2, b.manAni.GetInteger(BlockManager.EndStateParameter));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Building_a_packaged_song_twice_with_the_same_door_draws_makes_nothing_new_not_even_walls()
    {
        var rig = new CourseRig();
        // The door draw decides which door types are taken from the pools. The same seed before
        // both loads gives the same types, otherwise the second build could need objects the first
        // never made.
        BlockBase.DoorRandom = new Random(5);
        CourseRig.Builder.LoadConfigByID(1007);
        int walls = CourseRig.Builder.blocks.Count(b => b.ObjType == PoolType.Wall);
        int made = CourseRig.Pools.CreatedCount;
        // A snapshot of every pooled object after the first build, against which the objects of
        // the second are checked one by one.
        var objects = CourseRig.Pools.poolDic.SelectMany(p => p.Value).ToHashSet();
        // The runner bursts through every wall of the first run.
        foreach (BlockBase wall in CourseRig.Builder.blocks.Where(b => b.ObjType == PoolType.Wall))
            wall.OnPlayerEnter();
        // Lets a second of game time pass, so the bricks have frames in which to move before the
        // walls are built again.
        rig.RunFor(1f);

        BlockBase.DoorRandom = new Random(5);
        CourseRig.Builder.LoadConfigByID(1007);

        // Without a wall in the song the loops over walls would pass without checking anything.
        Assert.True(walls > 0);
        Assert.Equal(made, CourseRig.Pools.CreatedCount);
        var used = CourseRig.Builder.blocks.Concat(CourseRig.Builder.roadBlocks).Concat(CourseRig.Builder.jumpBlocks)
            .Select(b => b.blockObj!)
            .Concat(CourseRig.Builder.roadList.Select(t => t.GameObject));
        Assert.All(used, o => Assert.Contains(o, objects));
        Assert.Equal(walls, CourseRig.Pools.poolDic[PoolType.Wall].Count);
        // The walls stand again, stacked as built, their bricks at rest without gravity.
        foreach (BlockBase wall in CourseRig.Builder.blocks.Where(b => b.ObjType == PoolType.Wall))
        {
            var bricks = new List<Rigidbody>();
            wall.blockObj!.GetComponentsInChildren(bricks);
            Assert.Equal(20, bricks.Count);
            Assert.All(bricks, b => Assert.False(b.UseGravity));
            // The highest and lowest bricks must be back at their built heights, which a wall
            // reused in its fallen state would not show.
            Assert.Equal(1.755f, bricks.Max(b => b.Transform.LocalPosition.Y), 3);
            Assert.Equal(0.155f, bricks.Min(b => b.Transform.LocalPosition.Y), 3);
            Assert.All(bricks, b => Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation));
        }
        Assert.Equal(string.Empty, string.Join("\n", Errors));
    }

    [Fact]
    public void Clearing_the_course_parks_every_pooled_object_walls_included()
    {
        CourseRig.UseContent(DataDir, (7008, 10f, "1 c1 0; 2 c4 0; 3 d7 0; 4 d8 0; 5 c5 0; 6 c22 1; 6 c11 -1; 8 c3 0"));
        _ = new CourseRig();
        CourseRig.Builder.LoadConfigByID(7008);
        GameObject wall = CourseRig.Builder.blocks[1].blockObj!;
        // A copy, because GameEnd empties the builder's own list and the items' final state is
        // checked afterwards.
        List<BlockBase> items = [.. CourseRig.Builder.blocks];

        CourseRig.Builder.GameEnd();

        Assert.False(wall.IsDestroyed);
        Assert.Equal([wall], CourseRig.Pools.poolDic[PoolType.Wall]);
        Assert.All(items, i => Assert.Equal(2, i.EnterState));
        foreach ((PoolType type, List<GameObject> list) in CourseRig.Pools.poolDic)
        {
            // The end stage's pool is left out of the check; every object in the other pools must
            // be free for reuse.
            if (type != PoolType.End)
                Assert.All(list, o => Assert.True(GamePoolManager.IsFree(o), $"{o.Name} of {type} is not parked"));
        }
        Assert.Empty(CourseRig.Builder.blocks);
        Assert.Empty(CourseRig.Builder.roadBlocks);
        Assert.Empty(CourseRig.Builder.jumpBlocks);
        Assert.Empty(CourseRig.Builder.roadList);
    }
}
