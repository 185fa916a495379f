/*
 * Checks the physics queries (capsule and box overlaps, raycasts) and the character capsule
 * against boxes placed at known spots. Hand-worked cases pin down reach, layers, triggers, turning
 * and scaling; two randomised tests compare with a plain loop over the colliders and with dense
 * sampling. Queries answer from stored collider poses, so a test that moves a box the queries
 * already know calls Physics.SyncTransforms or steps a frame before asking again. Box and Road
 * build the scenes, and Layered repeats the layer rule for the comparison.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class PhysicsQueryTests : EngineTest
{
    /// <summary>
    /// Equals ~(1 &lt;&lt; 9): all bits set except the one for layer 9, the layer the character
    /// capsule test gives its player.
    /// </summary>
    private const int AllButRunner = -513;

    /// <summary>
    /// The collider keeps its default size, so the scale gives the box's measures. Position and yaw
    /// are local and therefore follow the parent if there is one.
    /// </summary>
    private static BoxCollider Box(Vector3 position, Vector3 scale, int layer = 0, Transform? parent = null, float yaw = 0f)
    {
        var obj = new GameObject("box", parent) { Layer = layer };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return obj.AddComponent<BoxCollider>();
    }

    // A plain road as the course lays it: one unit wide, its top at y 0, from z 0 to 80.
    private static BoxCollider Road(int layer = 0) => Box(new Vector3(0f, -0.5f, 40f), new Vector3(1f, 1f, 80f), layer);

    /// <summary>
    /// The test hangs a capsule of radius 0.1 from the feet to 1 below them. Feet at y 1.05 put its
    /// lower end 0.05 above the road, within the radius; at 1.2 the gap is 0.2. Sideways the road
    /// ends at x 0.5, so x 0.55 touches and 0.65 does not. Along the course it ends at z 80, with
    /// 80.05 and 80.2 on either side of the limit.
    /// </summary>
    public static TheoryData<string, float, float, float, int, bool> GroundCases => new()
    {
        { "standing on the road", 0f, 0f, 40f, 0, true },
        { "feet a little above the top, within the radius", 0f, 1.05f, 40f, 0, true },
        { "feet clear of the top by more than the radius", 0f, 1.2f, 40f, 0, false },
        { "beside the road, within the radius", 0.55f, 0f, 40f, 0, true },
        { "beside the road, out of reach", 0.65f, 0f, 40f, 0, false },
        { "just past the end of the road", 0f, 0f, 80.2f, 0, false },
        { "at the end of the road, within the radius", 0f, 0f, 80.05f, 0, true },
        { "below the road", 0f, -2.2f, 40f, 0, false },
        { "road on the runner's own layer is not ground", 0f, 0f, 40f, 9, false },
        { "road on another layer is ground", 0f, 0f, 40f, 8, true },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void The_ground_capsule_finds_the_road_exactly_where_it_touches(string why, float x, float y, float z, int roadLayer, bool expected)
    {
        BoxCollider road = Road(roadLayer);
        var feet = new Vector3(x, y, z);
        Vector3 below = feet - Vector3.UnitY;
        Assert.True(expected == Physics.CheckCapsule(feet, below, 0.1f, AllButRunner), why);
        // The check, the overload that fills a list and the one that returns an array must give
        // the same answer for a case, so that callers can pick any of them.
        var hits = new List<BoxCollider>();
        Assert.Equal(expected ? 1 : 0, Physics.OverlapCapsule(feet, below, 0.1f, hits, AllButRunner));
        if (expected)
            Assert.Same(road, Assert.Single(hits));
        else
            Assert.Empty(hits);
        Assert.Equal(expected ? 1 : 0, Physics.OverlapCapsule(feet, below, 0.1f, AllButRunner).Length);
    }

    [Fact]
    public void Turned_and_scaled_boxes_are_tested_as_they_stand_in_the_world()
    {
        // Turned 45°, the unit box's corner reaches x 0.707; unturned it would stop at 0.5.
        Box(Vector3.Zero, Vector3.One, yaw: 45f);
        // From the corner at 0.707 the gap is 0.073 here, less than the radius of 0.1, and 0.113
        // on the next line. An unturned box would miss both.
        Assert.True(Physics.CheckCapsule(new Vector3(0.78f, 1f, 0f), new Vector3(0.78f, -1f, 0f), 0.1f));
        Assert.False(Physics.CheckCapsule(new Vector3(0.82f, 1f, 0f), new Vector3(0.82f, -1f, 0f), 0.1f));

        // A box under a parent scaled 2 reaches x 11 from the parent at x 10.
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Box(Vector3.Zero, Vector3.One, parent: parent.Transform);
        // The gaps to the face at x 11 are 0.05 and 0.15, again on either side of the radius. The
        // turned box at the origin is still there but far out of reach.
        Assert.True(Physics.CheckCapsule(new Vector3(11.05f, 0f, 0f), new Vector3(11.05f, 0.5f, 0f), 0.1f));
        Assert.False(Physics.CheckCapsule(new Vector3(11.15f, 0f, 0f), new Vector3(11.15f, 0.5f, 0f), 0.1f));

        // A collider's own centre and size count too.
        BoxCollider offset = Box(new Vector3(-10f, 0f, 0f), Vector3.One);
        offset.Center = new Vector3(0f, 2f, 0f);
        offset.Size = new Vector3(1f, 0.5f, 1f);
        // The collider now spans y 1.75 to 2.25, so a small probe at 2.2 touches it. A probe at
        // the object's own position finds nothing, because the box has moved away from there.
        Assert.True(Physics.CheckBox(new Vector3(-10f, 2.2f, 0f), new Vector3(0.05f)));
        Assert.False(Physics.CheckBox(new Vector3(-10f, 0f, 0f), new Vector3(0.05f)));
    }

    [Fact]
    public void The_character_capsule_stands_on_its_object_around_its_movable_centre()
    {
        Road();
        var player = new GameObject("Player") { Layer = 9 };
        player.Transform.Position = new Vector3(0f, 0f, 40f);
        CharacterController capsule = player.AddComponent<CharacterController>();
        capsule.Center = new Vector3(0f, 0.6f, 0f);
        capsule.Height = 1.6f;
        capsule.Radius = 0.3f;

        // The two points are the centres of the end spheres, not the capsule's tips. Half the
        // height less the radius is 0.8 - 0.3 = 0.5, so they lie at 0.6 - 0.5 = 0.1 and 0.6 + 0.5
        // = 1.1.
        capsule.GetWorldCapsule(out Vector3 p0, out Vector3 p1, out float radius);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.1f, 40f), p0) < 1e-5f, "foot at " + p0);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 40f), p1) < 1e-5f, "head at " + p1);
        Assert.Equal(0.3f, radius);
        // Its foot sphere dips 0.2 into the road.
        Assert.True(capsule.CheckOverlap(AllButRunner));

        // The centre follows the runner sideways, off the road.
        capsule.Center = new Vector3(0.85f, 0.6f, 0f);
        Assert.False(capsule.CheckOverlap(AllButRunner));

        // Scaling by 2 also scales the offset of the centre: 0.85 becomes 1.7 and 0.6 becomes 1.2.
        // The height grows to 3.2, so the sphere centres are 3.2 - 2 × 0.6 = 2.0 apart.
        player.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        capsule.GetWorldCapsule(out p0, out p1, out radius);
        Assert.Equal(0.6f, radius, 5);
        Assert.Equal(2.0f, Vector3.Distance(p0, p1), 4);
        Assert.True(Vector3.Distance(new Vector3(1.7f, 1.2f, 40f), (p0 + p1) / 2f) < 1e-4f);
    }

    [Fact]
    public void Triggers_inactive_objects_and_disabled_colliders_are_left_out_as_asked()
    {
        BoxCollider trigger = Box(new Vector3(0f, 0f, 0f), Vector3.One);
        trigger.IsTrigger = true;
        BoxCollider hidden = Box(new Vector3(5f, 0f, 0f), Vector3.One);
        hidden.GameObject.SetActive(false);
        BoxCollider off = Box(new Vector3(10f, 0f, 0f), Vector3.One);
        off.Enabled = false;

        // Triggers are found unless the caller asks otherwise; the next line leaves the same box
        // out by passing hitTriggers: false.
        Assert.True(Physics.CheckCapsule(Vector3.Zero, Vector3.UnitY, 0.1f));
        Assert.False(Physics.CheckCapsule(Vector3.Zero, Vector3.UnitY, 0.1f, Physics.AllLayers, hitTriggers: false));
        Assert.False(Physics.CheckCapsule(new Vector3(5f, 0f, 0f), new Vector3(5f, 1f, 0f), 0.1f));
        Assert.False(Physics.CheckCapsule(new Vector3(10f, 0f, 0f), new Vector3(10f, 1f, 0f), 0.1f));

        // Switching the object on again brings its collider back at once, with no frame or sync in
        // between.
        hidden.GameObject.SetActive(true);
        Assert.True(Physics.CheckCapsule(new Vector3(5f, 0f, 0f), new Vector3(5f, 1f, 0f), 0.1f));
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_collider_it_enters_on_the_asked_layers()
    {
        BoxCollider road = Road();
        BoxCollider sign = Box(new Vector3(0f, 3f, 40f), new Vector3(1f, 0.2f, 1f), layer: 9);

        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 40f), -Vector3.UnitY, 10f, Physics.AllLayers, out RaycastHit first));
        Assert.Same(sign, first.Collider);
        // The sign is 0.2 thick around y 3, so its top is at 3.1, which is 1.9 below the start of
        // the ray.
        Assert.Equal(1.9f, first.Distance, 4);

        // The direction has length 2, yet the distance must come out as 5 world units: the length
        // of the direction must not change the measure. The mask leaves out the sign on layer 9,
        // so the ray goes on to the road.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 40f), new Vector3(0f, -2f, 0f), 10f, AllButRunner, out RaycastHit ground));
        Assert.Same(road, ground.Collider);
        Assert.Equal(5f, ground.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 40f), ground.Point);
        Assert.Equal(Vector3.UnitY, ground.Normal);

        // The road's top is 5 away, so a reach of 4.9 ends just short of it.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 40f), -Vector3.UnitY, 4.9f, AllButRunner, out _));
        // From inside the road a ray does not hit the road itself.
        Assert.False(Physics.Raycast(new Vector3(0f, -0.5f, 40f), Vector3.UnitY, 1f, AllButRunner, out _));
        // Along the course, from behind the start: the road's near end.
        Assert.True(Physics.Raycast(new Vector3(0f, -0.5f, -30f), Vector3.UnitZ, 100f, AllButRunner, out RaycastHit end));
        Assert.Equal(30f, end.Distance, 3);
        // The normal points back at the ray, out of the face that was entered.
        Assert.Equal(-Vector3.UnitZ, end.Normal);
    }

    [Fact]
    public void A_collider_moved_after_the_frame_began_is_found_once_the_transforms_are_synced()
    {
        BoxCollider box = Box(new Vector3(0f, 0f, 0f), Vector3.One);
        Assert.True(Physics.CheckBox(Vector3.Zero, new Vector3(0.1f)));
        box.Transform.Position = new Vector3(0f, 0f, 500f);
        // The query above has already read the box at its old place. The sync makes the move count
        // within the same frame.
        Physics.SyncTransforms();
        Assert.False(Physics.CheckBox(Vector3.Zero, new Vector3(0.1f)));
        Assert.True(Physics.CheckBox(new Vector3(0f, 0f, 500f), new Vector3(0.1f)));

        // The next frame reads the transforms again by itself.
        var frames = new Frames(0.02f);
        frames.Step();
        box.Transform.Position = new Vector3(0f, 0f, 40f);
        frames.Step();
        Assert.True(Physics.CheckBox(new Vector3(0f, 0f, 40f), new Vector3(0.1f)));

        Scene.DestroyImmediate(box.GameObject);
        // A destroyed collider must vanish from the queries at once, without a sync, and leave the
        // count at 0 because the test made no other.
        Assert.False(Physics.CheckBox(new Vector3(0f, 0f, 40f), new Vector3(0.1f)));
        Assert.Equal(0, Physics.ColliderCount);
    }

    [Fact]
    public void A_collider_is_found_where_it_stands_however_its_transform_was_moved_or_read_in_between()
    {
        // Only colliders whose transforms said they moved are read again; each way of moving must say so.
        var frames = new Frames(0.02f);
        var grand = new GameObject("grand");
        var parent = new GameObject("parent", grand.Transform);
        BoxCollider box = Box(Vector3.Zero, Vector3.One, parent: parent.Transform);
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(0f, 0f, 300f);
        frames.Step();
        Assert.True(Found(0f));

        // Moved by the grandparent after someone else read the box's pose this frame.
        grand.Transform.Position = new Vector3(0f, 0f, 100f);
        _ = box.Transform.Position;
        frames.Step();
        Assert.True(Found(100f));
        Assert.False(Found(0f));

        // Moved twice, the pose read between the moves.
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        // This read comes after the first move and must not make the second one go unnoticed. The
        // right place is 100 + 50 = 150; a box found at 120 would mean that only the first move
        // counted.
        _ = box.Transform.Position;
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        frames.Step();
        Assert.True(Found(150f));
        Assert.False(Found(120f));

        // Moved under another parent, then that parent moved.
        box.Transform.SetParent(other.Transform, worldPositionStays: false);
        frames.Step();
        Assert.True(Found(300f));
        other.Transform.Position = new Vector3(0f, 0f, 400f);
        frames.Step();
        Assert.True(Found(400f));
        Assert.False(Found(150f));

        // Its shape changed while it stood still.
        box.Size = new Vector3(1f, 1f, 9f);
        frames.Step();
        Assert.True(Found(404f));

        // One just made, sized and placed (as a template's is) is found at once where it was placed.
        BoxCollider made = Box(Vector3.Zero, Vector3.One);
        made.Size = new Vector3(1f, 1f, 4f);
        made.Transform.Position = new Vector3(0f, 0f, 700f);
        // No frame is stepped here on purpose. The new box spans z 698 to 702, so 701.8 also shows
        // that its size was taken over, and the probe at 0 that nothing stayed where it was first
        // made.
        Assert.True(Found(701.8f));
        Assert.False(Found(0f));

        // A small cube with half sides of 0.1 on the course's axis, so a hit tells to within 0.1
        // whether a box covers that z.
        static bool Found(float z) => Physics.CheckBox(new Vector3(0f, 0f, z), new Vector3(0.1f));
    }

    [Fact]
    public void The_broad_phase_finds_what_testing_every_collider_finds_on_a_long_random_course()
    {
        // The fixed seed gives the same course and the same queries on each run, so a failure can
        // be repeated.
        var random = new Random(20240611);
        var colliders = new List<BoxCollider>();
        for (int i = 0; i < 1500; i++)
        {
            // Mostly small items along a 2 km course, some long roads, a few odd turns and layers.
            bool road = i % 10 == 0;
            Vector3 scale = road
                ? new Vector3(1f, 1f, 20f + (float)(random.NextDouble() * 300.0))
                : new Vector3(0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble());
            var position = new Vector3((float)((random.NextDouble() * 6.0) - 3.0), (float)((random.NextDouble() * 4.0) - 2.0), (float)(random.NextDouble() * 2000.0));
            BoxCollider c = Box(position, scale, layer: random.Next(0, 12), yaw: (float)(random.NextDouble() * 360.0));
            // A tilt on top of the yaw turns the boxes out of the level plane, so their reach
            // along the world axes is no longer that of their own sides.
            c.Transform.LocalEulerAngles += new Vector3((float)(random.NextDouble() * 40.0), 0f, 0f);
            colliders.Add(c);
        }
        // One huge floor that no cell holds by itself.
        colliders.Add(Box(new Vector3(0f, -30f, 1000f), new Vector3(4000f, 1f, 4000f)));

        // The same list serves all the queries, so the comparisons also require that a query
        // clears what the one before it left there.
        var hits = new List<BoxCollider>();
        // The second round asks again after colliders were moved and destroyed, which checks that
        // the index keeps up as well as that it was built right.
        for (int round = 0; round < 2; round++)
        {
            for (int q = 0; q < 400; q++)
            {
                var p0 = new Vector3((float)((random.NextDouble() * 8.0) - 4.0), (float)((random.NextDouble() * 6.0) - 3.0), (float)(random.NextDouble() * 2000.0));
                Vector3 p1 = p0 + new Vector3((float)(random.NextDouble() - 0.5), -(float)random.NextDouble() * 2f, (float)(random.NextDouble() - 0.5) * 6f);
                float radius = (float)(random.NextDouble() * 0.6);
                // A third of the queries use the runner's mask. The others take random bits and
                // set at least one of layers 0 to 11, the layers the boxes are spread over, so the
                // mask is not empty for them.
                int mask = q % 3 == 0 ? AllButRunner : random.Next() | (1 << random.Next(0, 12));

                Physics.OverlapCapsule(p0, p1, radius, hits, mask);
                // The reference tests each collider with the exact geometry. Destroyed colliders
                // stay in the list, so IsDestroyed is asked first and stops the condition before
                // their layer or box is read.
                List<BoxCollider> expected = colliders.Where(c => !c.IsDestroyed && Layered(c, mask) && Geometry.CapsuleTouchesBox(p0, p1, radius, c.WorldBox())).ToList();
                Assert.Equal(expected.ToHashSet(), hits.ToHashSet());
                // Sets ignore both order and repeats, so the count is compared too; it would catch
                // a collider reported twice, for example once from each of two cells.
                Assert.Equal(expected.Count, hits.Count);
                Assert.Equal(expected.Count > 0, Physics.CheckCapsule(p0, p1, radius, mask));

                var half = new Vector3(0.3f, 0.5f, 2f);
                Quaternion turn = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble(), 0.3f, 0f);
                Physics.OverlapBox(p0, half, turn, hits, mask);
                var probe = new OrientedBox(p0, turn, half);
                Assert.Equal(colliders.Where(c => !c.IsDestroyed && Layered(c, mask) && Geometry.BoxesOverlap(probe, c.WorldBox())).ToHashSet(), hits.ToHashSet());

                // The z part runs from -0.3 to 1.7 before normalising, so most rays look forwards
                // along the course and some look back.
                Vector3 direction = Vector3.Normalize(new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5), (float)(random.NextDouble() * 2.0) - 0.3f));
                float reach = (float)(random.NextDouble() * 60.0);
                bool rayHit = Physics.Raycast(p0, direction, reach, mask, out RaycastHit hit);
                // Infinity stands for no hit, so IsFinite later tells whether a collider was met.
                // Only the distance is compared, not the collider, since two boxes may be entered
                // at the same distance.
                float nearest = float.PositiveInfinity;
                foreach (BoxCollider c in colliders)
                {
                    if (!c.IsDestroyed && Layered(c, mask) && Geometry.RayBox(p0, direction, reach, c.WorldBox(), out float d, out _) && d < nearest)
                        nearest = d;
                }
                Assert.Equal(float.IsFinite(nearest), rayHit);
                if (rayHit)
                    Assert.Equal(nearest, hit.Distance, 4);
            }

            // Move a third of the colliders, drop a few, and ask again.
            for (int i = 0; i < colliders.Count - 1; i += 3)
                colliders[i].Transform.Position += new Vector3(0f, 0f, (float)((random.NextDouble() * 400.0) - 200.0));
            // Both loops stop before the last entry, so the huge floor stays in place for the
            // second round.
            for (int i = 1; i < colliders.Count - 1; i += 50)
                Scene.DestroyImmediate(colliders[i].GameObject);
            // Moves made within the frame reach the queries only through this sync; without it the
            // second round would compare old poses with new ones.
            Physics.SyncTransforms();
        }
    }

    [Fact]
    public void The_capsule_distance_to_a_box_is_exact()
    {
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var half = new Vector3(0.05f + (float)random.NextDouble(), 0.05f + (float)random.NextDouble(), 0.05f + (float)(random.NextDouble() * 5.0));
            Vector3 a = RandomPoint(random, 3f);
            // Each fifth case has both ends at one point, so the segment has no length and a
            // division by its length would show up here.
            Vector3 b = i % 5 == 0 ? a : RandomPoint(random, 3f);
            // The box is centred at the origin and given by its half sides. The result is the
            // squared distance, and t tells where along the segment the nearest point lies, from 0
            // at a to 1 at b.
            float exact = Geometry.SegmentBoxDistanceSquared(a, b, half, out float t);
            Assert.InRange(t, 0f, 1f);
            float sampled = float.PositiveInfinity;
            const int steps = 4000;
            // 4001 evenly spaced points, both ends included, give a minimum that can lie only at
            // or above the true one.
            for (int s = 0; s <= steps; s++)
                sampled = MathF.Min(sampled, Geometry.PointBoxDistanceSquared(Vector3.Lerp(a, b, s / (float)steps), half));
            // Never above the sampled minimum, and below it only by what the sampling can miss.
            Assert.True(exact <= sampled + 1e-5f, $"case {i}: {exact} above sampled {sampled}");
            // Between two samples the distance changes by no more than the length walked, so the
            // squared error is bounded by twice the distance times the spacing. At distance 2 on a
            // segment of length 4 that is 2 × 2 × 4 / 4000 = 0.004; the added 1e-5 covers float
            // rounding.
            float slack = (2f * MathF.Sqrt(sampled) * Vector3.Distance(a, b) / steps) + 1e-5f;
            Assert.True(exact >= sampled - slack, $"case {i}: {exact} far below sampled {sampled}");
        }
    }

    /// <summary>
    /// A collider counts if the mask has the bit of its object's layer: layer 9 gives 1 &lt;&lt; 9
    /// = 512, which is missing from AllButRunner.
    /// </summary>
    private static bool Layered(BoxCollider c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>
    /// x and y lie within the range either way and z within twice the range, so 3 gives ±3 and ±6.
    /// The longer z suits boxes whose half length there can reach about 5, so that points fall both
    /// inside and outside them.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float range) =>
        new((float)((random.NextDouble() * 2.0) - 1.0) * range, (float)((random.NextDouble() * 2.0) - 1.0) * range, (float)((random.NextDouble() * 2.0) - 1.0) * range * 2f);
}
