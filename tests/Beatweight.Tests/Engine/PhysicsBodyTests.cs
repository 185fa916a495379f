/*
 * Checks rigid bodies from free fall to the collapse of a brick wall, by stepping frames and
 * reading positions, velocities and sleep. Ground, Crate and Wall build the scene, Run turns
 * seconds into frames, and AssertCollapsed holds the shared demands on a fallen wall. A new Frames
 * host spends its first frame without time, so tests that count physics steps exactly take one
 * frame more. Resting is judged by IsSleeping together with the position, since a body can be slow
 * without having settled.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class PhysicsBodyTests : EngineTest
{
    // One fixed step of 0.02 s per frame.
    private readonly Frames frames = new(step: 0.02f);

    /// <summary>
    /// The box is 1 high and centred at y -0.5, so its top lies at y 0 and a resting body's height
    /// equals the distance from its centre to its lowest face.
    /// </summary>
    private static BoxCollider Ground(float width = 10f, float length = 10f, float z = 0f)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, z);
        ground.Transform.LocalScale = new Vector3(width, 1f, length);
        return ground.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The position is local to the parent, which lets Wall place bricks around its foot. The size
    /// goes to the collider and the object keeps scale 1.
    /// </summary>
    private static Rigidbody Crate(Vector3 position, Vector3 size, Transform? parent = null, string name = "crate")
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Rounding matters because a float quotient such as 0.2 / 0.02 may fall just below the whole
    /// number, and the cast alone would then drop a frame.
    /// </summary>
    private void Run(float seconds) => frames.Step((int)MathF.Round(seconds / 0.02f));

    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_box()
    {
        Ground();
        Rigidbody crate = Crate(new Vector3(0f, 3f, 0f), Vector3.One);
        // This frame has no time in it, so the run that follows gives exactly 25 physics steps.
        // They sum to 9.81 × 0.0004 × 325, about 1.28, which puts the crate near y 1.72.
        frames.Step();
        Run(0.5f);
        // Half a second of free fall: about 1.2 units.
        Assert.InRange(crate.Transform.Position.Y, 1.65f, 1.85f);
        Assert.True(crate.Velocity.Y < -4f);

        Run(3f);
        Assert.True(crate.IsSleeping);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // The centre of a unit crate rests at 0.5. The range lets it sink by 0.02 but rise by only
        // 0.01, tighter than the rounded comparison before it.
        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(MathF.Abs(crate.Transform.Position.X), 0f, 0.01f);
        // A dot product near 1 means the crate still stands as it was built, without having tipped
        // or turned.
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.999f);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(20f, 0f, 45f)]
    [InlineData(10f, 35f, 60f)]
    public void A_body_dropped_on_a_corner_or_an_edge_tips_over_and_lies_flat(float x, float y, float z)
    {
        Ground();
        Rigidbody crate = Crate(new Vector3(0f, 2f, 0f), new Vector3(1f, 0.5f, 0.8f));
        crate.Transform.EulerAngles = new Vector3(x, y, z);
        Run(5f);
        Assert.True(crate.IsSleeping);
        // Lying on one of its faces: its centre at half of one of its sides above the ground.
        float height = crate.Transform.Position.Y;
        Assert.Contains(new[] { 0.5f, 0.25f, 0.4f }, h => MathF.Abs(h - height) < 0.02f);
        // With the height set to 0, this measures only how far the crate slid or rolled sideways
        // while tipping over.
        Assert.True(Vector3.Distance(Vector3.Zero, crate.Transform.Position with { Y = 0f }) < 1.5f);
    }

    [Fact]
    public void The_body_step_runs_once_per_fixed_step_right_after_the_components_fixed_ticks()
    {
        // Frames of 0.05 s over fixed steps of 0.02 s: two or three steps a frame.
        var slow = new Frames(step: 0.05f);
        Rigidbody crate = Crate(new Vector3(0f, 100f, 0f), Vector3.One);
        var seen = new List<float>();
        // The probe sits on the same object and reads the velocity inside the fixed tick, before
        // the body step of that same fixed step has changed it.
        crate.GameObject.AddComponent(new FixedProbe(() => seen.Add(crate.Velocity.Y)));
        // The first frame has no time, so eleven frames give 10 × 0.05 = 0.5 s, which is 25 fixed
        // steps.
        slow.Step(11);
        Assert.Equal(25, seen.Count);
        // Each fixed tick sees the velocity of all the steps before it, and no more.
        for (int i = 0; i < seen.Count; i++)
            Assert.Equal(-9.81f * 0.02f * i, seen[i], 3);
        Assert.Equal(-9.81f * 0.02f * seen.Count, crate.Velocity.Y, 3);
    }

    [Fact]
    public void A_body_without_gravity_stays_put_until_gravity_is_switched_on()
    {
        Ground();
        Rigidbody crate = Crate(new Vector3(0f, 3f, 0f), Vector3.One);
        crate.UseGravity = false;
        Run(2f);
        Assert.Equal(3f, crate.Transform.Position.Y, 4);
        Assert.True(crate.IsSleeping);

        // Switching gravity on must wake the crate at once, before any step; a body left asleep
        // would keep hanging in the air.
        crate.UseGravity = true;
        Assert.False(crate.IsSleeping);
        Run(3f);
        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_shoves_what_it_runs_into()
    {
        Ground(width: 20f, length: 40f);
        Rigidbody pusher = Crate(new Vector3(-3f, 0.5f, 0f), Vector3.One, name: "pusher");
        pusher.IsKinematic = true;
        Rigidbody crate = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        Run(1f);
        Assert.Equal(-3f, pusher.Transform.Position.X, 4);
        Assert.Equal(0f, crate.Transform.Position.X, 2);

        // The pusher goes 100 × 0.05 = 5 units, from -3 to 2, at 2.5 units a second. Its front
        // face ends at 2.5, so a crate pushed ahead has its centre near 3; the bound of 2.4 leaves
        // some room.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            frames.Step();
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 2.4f, "the crate was pushed ahead, at " + crate.Transform.Position.X);
    }

    [Fact]
    public void A_brick_wall_stands_while_held_and_collapses_onto_the_road_when_released_and_hit()
    {
        Ground(width: 20f, length: 60f, z: 10f);
        List<Rigidbody> bricks = Wall(new Vector3(0f, 0f, 5f), kinematic: true);
        // World positions are stored before anything runs; AssertCollapsed later measures each
        // brick against them.
        Vector3[] start = bricks.Select(b => b.Transform.Position).ToArray();
        Run(2f);
        for (int i = 0; i < bricks.Count; i++)
            Assert.Equal(start[i], bricks[i].Transform.Position);

        // The whole wall is released before the first blow, so no struck brick meets a neighbour
        // that is still held.
        foreach (Rigidbody brick in bricks)
            brick.IsKinematic = false;
        // A blow to the middle of the wall, as the runner hits it.
        foreach (Rigidbody brick in bricks)
        {
            // The columns stand at x -0.75, -0.25, 0.25 and 0.75, so this picks the two in the
            // middle. Multiplying by the mass makes the impulse a change of velocity, 6 units a
            // second forwards, whatever a brick weighs.
            if (MathF.Abs(brick.Transform.Position.X) < 0.6f)
                brick.AddImpulse(new Vector3(0f, 0.5f, 6f) * brick.Mass);
        }
        Run(6f);
        AssertCollapsed(bricks, start);
    }

    [Fact]
    public void A_wall_without_gravity_stands_and_the_runner_bursts_it_once_gravity_is_on()
    {
        Ground(width: 20f, length: 60f, z: 10f);
        List<Rigidbody> bricks = Wall(new Vector3(0f, 0f, 5f), kinematic: false);
        foreach (Rigidbody brick in bricks)
            brick.UseGravity = false;
        Vector3[] start = bricks.Select(b => b.Transform.Position).ToArray();
        Run(2f);
        // These bricks are simulated, not held, so a tiny drift is allowed where the kinematic
        // wall had to match exactly.
        for (int i = 0; i < bricks.Count; i++)
            Assert.True(Vector3.Distance(start[i], bricks[i].Transform.Position) < 1e-3f);
        Assert.All(bricks, b => Assert.True(b.IsSleeping));

        var runner = new GameObject("Player");
        // The runner has no Rigidbody; its capsule is moved by its transform alone and still has
        // to push the bricks aside.
        CharacterController capsule = runner.AddComponent<CharacterController>();
        capsule.Center = new Vector3(0f, 0.6f, 0f);
        capsule.Height = 1.6f;
        capsule.Radius = 0.3f;
        runner.Transform.Position = new Vector3(0f, 0f, 2f);
        frames.Step();
        foreach (Rigidbody brick in bricks)
            brick.UseGravity = true;
        // The runner goes through the wall at 8 units a second.
        for (int i = 0; i < 75; i++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 8f * 0.02f);
            frames.Step();
        }
        Run(6f);
        AssertCollapsed(bricks, start);
    }

    [Fact]
    public void A_wall_without_gravity_is_built_asleep_and_moving_it_down_the_course_leaves_it_asleep()
    {
        Ground(width: 20f, length: 60f, z: 10f);
        List<Rigidbody> bricks = Wall(new Vector3(0f, 0f, 5f), kinematic: false);
        foreach (Rigidbody brick in bricks)
            brick.UseGravity = false;
        // The host's first frame has no time in it; the second holds the first physics step.
        frames.Step(2);
        Assert.All(bricks, b => Assert.True(b.IsSleeping, b.GameObject.Name + " woke when built"));

        // A pooled wall placed further down the course, as a rebuild does.
        bricks[0].Transform.Parent!.Position = new Vector3(0f, 0f, 20f);
        frames.Step();
        Assert.All(bricks, b => Assert.True(b.IsSleeping, b.GameObject.Name + " woke when placed"));
        // The bricks have local z 0, so the centre of mass must lie at the wall's new z. This
        // shows that the sleeping body took over the move instead of keeping its old place.
        Assert.Equal(20f, bricks[0].WorldCenterOfMass.Z, 3);

        // A push still knocks a brick out.
        bricks[0].AddImpulse(new Vector3(0f, 0f, 2f));
        Run(0.2f);
        Assert.True(bricks[0].Transform.Position.Z > 20.1f, "the pushed brick stayed at " + bricks[0].Transform.Position);
    }

    /// <summary>
    /// Expects the 20 bricks in the order of start, on a road whose top is at y 0, after enough
    /// time to settle. It bounds the heights, wants the upper middle of the wall cleared, at least
    /// 8 bricks moved and the whole wall asleep.
    /// </summary>
    private static void AssertCollapsed(List<Rigidbody> bricks, Vector3[] start)
    {
        int moved = 0;
        for (int i = 0; i < bricks.Count; i++)
        {
            Vector3 p = bricks[i].Transform.Position;
            if (Vector3.Distance(start[i], p) > 0.3f)
                moved++;
            // Nothing sinks into the road, nothing is thrown sky-high.
            Assert.True(p.Y > 0.1f, $"brick {i} in the road at {p}");
            Assert.True(p.Y < 2f, $"brick {i} up in the air at {p}");
            // The upper bricks in the runner's path came down or were thrown clear.
            bool inPath = MathF.Abs(start[i].X) < 0.6f;
            // Rows have their centres at y 0.15, 0.45, 0.75, 1.05 and 1.35, so this takes the top
            // three. A brick there must have dropped by more than 0.3, a full row, or lie over 0.5
            // away along the course.
            if (inPath && start[i].Y > 0.7f)
                Assert.True(p.Y < start[i].Y - 0.3f || MathF.Abs(p.Z - start[i].Z) > 0.5f, $"brick {i} still stands in the way at {p}");
        }
        Assert.True(moved >= 8, $"only {moved} bricks moved");
        Assert.All(bricks, b => Assert.True(b.IsSleeping, b.GameObject.Name + " still moving at " + b.Velocity));
    }

    /// <summary>
    /// Runs a given action in the fixed tick, so that a test can look at a body between two physics
    /// steps.
    /// </summary>
    private sealed class FixedProbe(Action tick) : Component
    {
        protected internal override void FixedUpdate() => tick();
    }

    // A wall four bricks wide and five high, standing on the road at the given foot point.
    private static List<Rigidbody> Wall(Vector3 foot, bool kinematic)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = foot;
        var bricks = new List<Rigidbody>();
        var size = new Vector3(0.5f, 0.3f, 0.3f);
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // Offsets run from -0.75 to 0.75 across and from 0.15 to 1.35 up. The bricks touch
                // without gaps, and the lowest row stands right on the foot point.
                var local = new Vector3((column - 1.5f) * size.X, (row + 0.5f) * size.Y, 0f);
                // The bricks hang under the wall object, so moving that one object moves them all,
                // as the test of the sleeping wall does.
                Rigidbody brick = Crate(local, size, wall.Transform, $"brick {row}:{column}");
                brick.IsKinematic = kinematic;
                brick.Mass = 0.5f;
                bricks.Add(brick);
            }
        }
        return bricks;
    }
}
