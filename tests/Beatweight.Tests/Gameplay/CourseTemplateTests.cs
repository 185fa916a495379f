/*
 * Takes course pieces from the pool, or lays them through BlockBase, in a scene loaded without
 * starting the game, and checks their parts, animation and camera-following tiles. Each test
 * constructs a CourseRig first, because that loads the scene the pool and the player camera come
 * from. Tests of animation or tiles then place things, step frames through the rig and read the
 * transforms back; without a frame in between, the poses and tiles would still show the earlier
 * state. BlockBase pieces span start time times speed to end time times speed along z.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>The course's templates: what the game needs of each kind, and the decorations that follow the camera.</summary>
public sealed class CourseTemplateTests : EngineTest
{
    /// <summary>
    /// The id is 1 in both the opening and the closing row of a piece; these tests vary only time,
    /// type and offset.
    /// </summary>
    private static SongConfig Row(float time, string type, float x = 0f) => new() { id = 1, time = time, type = type, pos_x = x };

    /// <summary>
    /// Reads the kinds from the enum, so a kind added to PoolType is tested without touching this
    /// list. None is skipped because it stands for no piece.
    /// </summary>
    public static TheoryData<PoolType> Kinds
    {
        get
        {
            var kinds = new TheoryData<PoolType>();
            foreach (PoolType kind in Enum.GetValues<PoolType>())
            {
                if (kind != PoolType.None)
                    kinds.Add(kind);
            }
            return kinds;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_made_from_its_template_with_what_the_game_needs_of_it(PoolType kind)
    {
        // Constructed only for its side effect: loading the scene makes the pool instance
        // available.
        _ = new CourseRig();

        GameObject obj = CourseRig.Pools.GetObjByPoolType(kind)!;

        Assert.NotNull(obj);
        Assert.Empty(Errors);
        var meshes = new List<MeshRenderer>();
        obj.GetComponentsInChildren(meshes);
        Assert.NotEmpty(meshes);
        // A door must have its pane as child 0, with the number somewhere beneath it. The expected
        // text follows from the kind's name: DoorGreen3 starts with DoorGreen and must read +20,
        // while a door of another colour must read -20.
        if (TrackKinds.IsDoor(kind))
        {
            Transform pane = obj.Transform.GetChild(0);
            Assert.Equal("Pane", pane.GameObject.Name);
            SegmentText number = pane.GameObject.GetComponentInChildren<SegmentText>()!;
            Assert.Equal(kind.ToString().StartsWith("DoorGreen", StringComparison.Ordinal) ? "+20" : "-20", number.Text);
        }
        switch (kind)
        {
            case PoolType.Glass:
                Assert.Equal("Pane", obj.Transform.GetChild(0).GameObject.Name);
                break;
            // Bricks are counted by their rigid bodies, so a brick that lost its body would fail
            // here even if its mesh were still drawn.
            case PoolType.Wall:
                var bricks = new List<Rigidbody>();
                obj.GetComponentsInChildren(bricks);
                Assert.Equal(20, bricks.Count);
                break;
            case PoolType.Trampoline:
                Assert.IsType<TrampolineController>(obj.GetComponentInChildren<Animator>()!.Controller);
                break;
            // The figure is looked up by the name constant in BlockManager, and its animator must
            // know the integer parameter that the end-figure test below sets to change the pose.
            case PoolType.End:
                Animator figure = obj.Transform.Find(BlockManager.EndFigureName)!.GameObject.GetComponent<Animator>()!;
                Assert.True(figure.HasInteger(BlockManager.EndStateParameter));
                break;
        }
    }

    /// <summary>
    /// Covers the full cycle twice, since a bounce that could not be restarted would pass a single
    /// round.
    /// </summary>
    [Fact]
    public void A_trampoline_rests_until_jumped_on_then_throws_its_mat_and_settles_back_to_rest()
    {
        var rig = new CourseRig();
        GameObject trampoline = CourseRig.Pools.GetObjByPoolType(PoolType.Trampoline)!;
        Animator animator = trampoline.GetComponentInChildren<Animator>()!;
        Transform mat = animator.Transform.Find("Mat")!;
        // Taken before any frame runs, so the final comparison is against the template's own pose
        // and not one the animator has already written.
        Vector3 rest = mat.LocalPosition;
        // Two idle frames show that the animator does not start the bounce by itself.
        rig.Frames(2);
        Assert.True(animator.IsResting);

        animator.Play(BlockBase.BounceState);
        // Three frames are 0.05 s, early enough to catch the mat on its way down; it must have
        // dropped by more than 0.05 units.
        rig.Frames(3);
        Assert.False(animator.IsResting);
        Assert.True(mat.LocalPosition.Y < rest.Y - 0.05f, $"the mat stayed at {mat.LocalPosition}");

        rig.RunFor(1.5f);
        Assert.True(animator.IsResting);
        // Compared exactly, without a tolerance: a small remainder after each bounce would add up
        // on a pooled trampoline.
        Assert.Equal(rest, mat.LocalPosition);

        // Jumped on again, it moves again.
        animator.Play(BlockBase.BounceState);
        rig.Frames(3);
        Assert.True(mat.LocalPosition.Y < rest.Y - 0.05f, $"the mat stayed at {mat.LocalPosition} the second time");
    }

    /// <summary>
    /// Describes each door's frame as one string and counts the distinct strings. Mesh, local
    /// position and local scale are what is compared, so variants that differ in rotation or colour
    /// alone would count as the same.
    /// </summary>
    [Fact]
    public void The_five_door_variants_of_a_colour_have_different_frames()
    {
        _ = new CourseRig();
        PoolType[] greens = [PoolType.DoorGreen, PoolType.DoorGreen1, PoolType.DoorGreen2, PoolType.DoorGreen3, PoolType.DoorGreen4];

        var frames = greens.Select(kind =>
        {
            Transform door = CourseRig.Pools.GetObjByPoolType(kind)!.Transform;
            var parts = new List<string>();
            // Starts at 1 because child 0 is the pane, which is not part of the frame.
            for (int i = 1; i < door.ChildCount; i++)
            {
                Transform part = door.GetChild(i);
                parts.Add($"{part.GameObject.GetComponent<MeshRenderer>()?.Mesh} {part.LocalPosition} {part.LocalScale}");
            }
            return string.Join("|", parts);
        }).ToList();

        Assert.Equal(5, frames.Distinct().Count());
    }

    /// <summary>
    /// Drives one figure through states 0, 1 and 2 (waiting, cheering, sad) and compares where its
    /// hand and face end up. The list index equals the state, so the order of the loop matters to
    /// the assertions.
    /// </summary>
    [Fact]
    public void The_end_figure_looks_different_waiting_cheering_and_sad()
    {
        var rig = new CourseRig();
        Transform end = CourseRig.Pools.GetObjByPoolType(PoolType.End)!.Transform;
        Transform figure = end.Find(BlockManager.EndFigureName)!;
        Animator animator = figure.GameObject.GetComponent<Animator>()!;
        Transform arm = figure.Find("Rig/ShoulderL/Hand")!;
        Transform head = figure.Find("Rig/Head")!;

        // The figure faces -z, towards the runner.
        var poses = new List<(Vector3 Hand, Vector3 Face)>();
        foreach (int state in (ReadOnlySpan<int>)[0, 1, 2])
        {
            animator.SetInteger(BlockManager.EndStateParameter, state);
            // Gives the animator 0.4 s to reach the new pose; reading at once would still return
            // the previous one.
            rig.RunFor(0.4f);
            poses.Add((arm.Position, -head.Forward));
        }

        // Cheering raises the arms above the head; the sad figure hangs its head.
        Assert.True(poses[1].Hand.Y > poses[0].Hand.Y + 0.5f, $"hand at {poses[1].Hand.Y} cheering, {poses[0].Hand.Y} waiting");
        // The face direction has length 1, so a drop of 0.2 in Y from a level gaze is a tilt of
        // about 11.5 degrees.
        Assert.True(poses[2].Face.Y < poses[0].Face.Y - 0.2f, $"face {poses[2].Face} sad, {poses[0].Face} waiting");
    }

    /// <summary>
    /// Tiles out of use stay in the set as inactive objects, so counting Tiles directly would
    /// include hidden ones. A path with no tile set fails here with a null reference.
    /// </summary>
    private static List<Transform> ShownTiles(string tile) =>
        [.. StripeTileSet.Find(tile)!.Tiles.Where(t => t.GameObject.ActiveSelf)];

    [Fact]
    public void Road_markings_keep_their_spacing_and_size_whatever_the_road_length_and_only_near_the_camera()
    {
        var rig = new CourseRig();
        Transform road = CourseRig.Pools.GetObjByPoolType(PoolType.Road)!.Transform;
        // Scaled to 300 and centred on z 150, the road runs from z 0 to 300, far longer than the
        // view around the camera at z 40. The limits checked below therefore come from the view
        // and, ahead of the camera, not from the road's end.
        road.LocalScale = new Vector3(1f, 1f, 300f);
        road.Position = new Vector3(0f, -0.5f, 150f);
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 40f);

        rig.Frames(1);

        List<Transform> shown = ShownTiles("Prefabs/Roads/RoadTile");
        Assert.NotEmpty(shown);
        float[] z = [.. shown.Select(t => t.Position.Z).Order()];
        Assert.All(z, v => Assert.InRange(v, 40f - CourseView.Behind - 0.01f, 40f + CourseView.Ahead + 0.01f));
        Assert.True(z[^1] - z[0] > CourseView.Ahead, "the markings stop short of the fog");
        // Neighbouring tiles must be 3 units apart, which needs the sorted positions; the order
        // within the set says nothing about place.
        for (int i = 1; i < z.Length; i++)
            Assert.Equal(3f, z[i] - z[i - 1], 3);
        // The road is stretched 300 times along z, yet the tiles must keep a world scale of 1, or
        // the markings would stretch with it.
        Assert.All(shown, t => Assert.True(Vector3.Distance(Vector3.One, t.LossyScale) < 1e-3f, $"tile scale {t.LossyScale}"));
        Assert.All(shown, t => Assert.Equal(-0.5f, t.Position.Y, 4));

        // A piece parked at HidePos counts as gone, so its markings must vanish on the next frame.
        road.Position = Common.HidePos;
        rig.Frames(1);
        Assert.Empty(ShownTiles("Prefabs/Roads/RoadTile"));
    }

    [Fact]
    public void Pieces_of_one_kind_share_their_tiles_so_a_long_course_costs_no_more_than_one_view()
    {
        var rig = new CourseRig();
        Transform first = null!;
        for (int i = 0; i < 10; i++)
        {
            Transform road = CourseRig.Pools.GetObjByPoolType(PoolType.Road)!.Transform;
            if (i == 0)
                first = road;
            road.LocalScale = new Vector3(1f, 1f, 20f);
            // Road i covers z 30i to 30i + 20, leaving 10 units bare before the next: 0 to 20, 30
            // to 50, and so on up to 270 to 290.
            road.Position = new Vector3(0f, -0.5f, 10f + 30f * i);
        }
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 0f);

        rig.Frames(1);

        StripeTileSet set = StripeTileSet.Find("Prefabs/Roads/RoadTile")!;
        // The expected count is one tile per 3 units of view, rounded up, plus two. The ten roads
        // do not enter into it, which is what shows that they share one set.
        Assert.Equal((int)MathF.Ceiling((CourseView.Ahead + CourseView.Behind) / 3f) + 2, set.TileCount);
        // Every shown tile lies on one of the roads, none in the gaps between them.
        Assert.All(ShownTiles("Prefabs/Roads/RoadTile"), t => Assert.InRange((t.Position.Z + 30f) % 30f, 0f, 20f));

        // Further down the course, and with the first road moved there after it was laid, the tiles
        // follow: the pieces in view are found where they stand now.
        first.Position = new Vector3(0f, -0.5f, 10f + 30f * 10);
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 240f);
        rig.Frames(1);
        List<Transform> later = ShownTiles("Prefabs/Roads/RoadTile");
        // Only the moved road, now at 300 to 320, reaches past z 300; the last of the others ends
        // at 290.
        Assert.Contains(later, t => t.Position.Z > 300f);
        Assert.Contains(later, t => t.Position.Z < 260f);
        Assert.All(later, t => Assert.InRange(t.Position.Z, 240f - CourseView.Behind - 0.01f, 240f + CourseView.Ahead + 0.01f));
        // The remainder is the place within a 30-unit period, of which the first 20 are road. A
        // tile at 305 gives 335 % 30 = 5 and passes; one at 295 gives 25 and lies in a gap.
        Assert.All(later, t => Assert.InRange((t.Position.Z + 30f) % 30f, 0f, 20f));
    }

    /// <summary>
    /// At speed 10 the rows at 3 s and 5 s put the pane at z 30 to 50, and the camera at z 20 has
    /// it in view. The cracks must keep within that length and within 0.01 of height -0.4.
    /// </summary>
    [Fact]
    public void The_cracks_of_a_glass_floor_stay_on_its_pane()
    {
        var rig = new CourseRig();
        var glass = new BlockBase(Row(3f, "d7"), Row(5f, "d8"), 10f);
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 20f);

        rig.Frames(1);

        List<Transform> shown = ShownTiles("Prefabs/Roads/GlassCrack");
        Assert.NotEmpty(shown);
        Assert.All(shown, t => Assert.InRange(t.Position.Z, 30f, 50f));
        Assert.All(shown, t => Assert.InRange(t.Position.Y, -0.41f, -0.39f));

        // Breaking the pane must take its cracks along; the tiles are only updated on the next
        // frame.
        glass.SetChildGlassState(false);
        rig.Frames(1);
        Assert.Empty(ShownTiles("Prefabs/Roads/GlassCrack"));
    }

    /// <summary>
    /// At speed 12 the gap runs from 2 × 12 = 24 to 4 × 12 = 48. The lip must stand 0.02 before the
    /// far edge and the strip 0.3 before the near one, and the lip must keep world scale 1 although
    /// the gap is 24 units long.
    /// </summary>
    [Fact]
    public void The_warning_face_of_a_gap_stays_at_its_far_end_at_its_own_size()
    {
        var rig = new CourseRig();
        var gap = new BlockBase(Row(2f, "d3"), Row(4f, "d4"), 12f);

        rig.Frames(1);

        Transform lip = gap.blockTrans!.Find("LipEnd")!;
        Assert.Equal(48f - 0.02f, lip.Position.Z, 3);
        Assert.True(Vector3.Distance(Vector3.One, lip.LossyScale) < 1e-3f);
        Transform strip = gap.blockTrans.Find("StripStart")!;
        Assert.Equal(24f - 0.3f, strip.Position.Z, 3);
    }

    [Theory]
    [InlineData(2f, "WhenRight")]
    [InlineData(-2f, "WhenLeft")]
    public void A_side_road_marks_only_the_gap_beside_it(float posX, string shownSide)
    {
        var rig = new CourseRig();
        var side = new BlockBase(Row(2f, "d33", posX), Row(4f, "d44"), 10f);

        rig.Frames(1);

        Assert.True(side.blockTrans!.Find(shownSide)!.GameObject.ActiveSelf);
        // Picks the opposite child, so that a switch showing both sides at once fails as well.
        string other = shownSide == SideSwitch.RightChild ? SideSwitch.LeftChild : SideSwitch.RightChild;
        Assert.False(side.blockTrans.Find(other)!.GameObject.ActiveSelf);
    }
}
