/*
 * Plays the runner's animation states on a PlayerRig and measures the joints that result. A
 * typical test calls PlayAnimator, steps frames with Frames or RunFor so the pose settles, then
 * reads joint rotations, leg swing or foot height. The allocation test goes round the frame loop
 * and drives the animator and the skins directly. Each test builds its own rig, so no pose carries
 * over from one test to another, though within a test the states follow one another on the same
 * runner.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

public sealed class PlayerMotionTests : EngineTest
{
    /// <summary>
    /// The state numbers the sweeping tests go through, sixteen of them, which makes 120 pairs in
    /// the comparison of poses. A state added to the animator is covered by those tests only once
    /// its number is listed here.
    /// </summary>
    private static readonly int[] States = [0, 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 20, 21, 22, 23];

    // The hops out of a slide and on and off a block land back in the run; they are told apart
    // from it while they are still in the air.
    private static float SampleTime(int state) => state is 4 or 5 or 6 ? 0.25f : 1f;

    [Fact]
    public void Every_animation_state_has_a_pose_of_its_own()
    {
        var rig = new PlayerRig();
        var poses = new Dictionary<int, (Quaternion[] Rotations, Vector3 Hips)>();
        foreach (int state in States)
        {
            // The states play one after another on the same runner, so the wait must outlast the
            // fade from the state before; sampled too early, a pose would still hold part of its
            // predecessor.
            rig.Player.PlayAnimator(state);
            rig.RunFor(SampleTime(state));
            poses[state] = rig.SamplePose();
        }

        var alike = new List<string>();
        for (int a = 0; a < States.Length; a++)
        {
            for (int b = a + 1; b < States.Length; b++)
            {
                (Quaternion[] ra, Vector3 ha) = poses[States[a]];
                (Quaternion[] rb, Vector3 hb) = poses[States[b]];
                // The joint that differs most decides, since two poses may share nearly every
                // joint and still read as different.
                float most = 0f;
                for (int j = 0; j < ra.Length; j++)
                    most = MathF.Max(most, PlayerRig.AngleBetween(ra[j], rb[j]));
                // Both conditions must hold for a pair to count as alike. Poses whose joints
                // differ by at most 5 degrees still pass if the hips are 0.3 apart.
                if (most < 20f && Vector3.Distance(ha, hb) < 0.1f)
                    alike.Add(States[a] + " and " + States[b] + " (" + most.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " degrees)");
            }
        }
        // Pairs are gathered first and asserted once, so a failure names every pair that looks
        // alike with its largest angle.
        Assert.Empty(alike);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_hop_lands_back_in_the_running_stride(int hop)
    {
        var rig = new PlayerRig();
        rig.Player.PlayAnimator(hop);
        var stride = new List<float>();
        // 90 frames are a second and a half. The first 60 give the hop time to end, and only the
        // last 30, half a second, are judged as running.
        for (int i = 0; i < 90; i++)
        {
            rig.Frames(1);
            if (i >= 60)
                stride.Add(rig.Joint(PlayerMotionJoint.LegL).LocalEulerAngles.X);
        }

        // The left leg swings forward and back, as it does in the run.
        float swing = stride.Select(Signed).Max() - stride.Select(Signed).Min();
        // A leg left still after landing would give a swing near 0; the upper bound catches a leg
        // thrown wider than a stride.
        Assert.InRange(swing, 30f, 90f);
    }

    [Fact]
    public void A_heavier_runner_waddles_wider_and_slower_than_a_light_one_jogs()
    {
        var rig = new PlayerRig();
        rig.Player.PlayAnimator(1);

        (float arms, float legs, int steps) Watch(float blend)
        {
            rig.Player.PlayWalkAnimator(blend);
            // The blend has just changed, so these frames keep the previous gait out of the maxima
            // below.
            rig.RunFor(0.3f);
            float arms = 0f, legs = 0f;
            int steps = 0;
            float last = Signed(rig.Joint(PlayerMotionJoint.LegL).LocalEulerAngles.X);
            for (int i = 0; i < 120; i++)
            {
                rig.Frames(1);
                // The left limbs open towards negative Z, so the sign is turned. Starting from 0,
                // the maximum ignores inward movement.
                arms = MathF.Max(arms, -Signed(rig.Joint(PlayerMotionJoint.ShoulderL).LocalEulerAngles.Z));
                legs = MathF.Max(legs, -Signed(rig.Joint(PlayerMotionJoint.LegL).LocalEulerAngles.Z));
                float now = Signed(rig.Joint(PlayerMotionJoint.LegL).LocalEulerAngles.X);
                // The left leg passing through the vertical counts as a step, so one full swing
                // forward and back gives two. Both gaits are watched for the same 120 frames,
                // which makes the counts comparable.
                if (MathF.Sign(now) != MathF.Sign(last))
                    steps++;
                last = now;
            }
            return (arms, legs, steps);
        }

        var jog = Watch(0f);
        var waddle = Watch(1f);

        Assert.True(waddle.arms > jog.arms + 20f, "arms " + jog.arms + " / " + waddle.arms);
        Assert.True(waddle.legs > jog.legs + 5f, "legs " + jog.legs + " / " + waddle.legs);
        Assert.True(waddle.steps < jog.steps, "steps " + jog.steps + " / " + waddle.steps);
    }

    [Fact]
    public void A_new_state_fades_in_from_the_pose_the_runner_was_in()
    {
        var rig = new PlayerRig();
        rig.Player.PlayAnimator(1);
        rig.RunFor(1f);
        Quaternion before = rig.Joint(PlayerMotionJoint.ShoulderL).LocalRotation;

        rig.Player.PlayAnimator(3);
        // Exactly one frame, to catch a state that snaps into place instead of fading.
        rig.Frames(1);
        float firstStep = PlayerRig.AngleBetween(before, rig.Joint(PlayerMotionJoint.ShoulderL).LocalRotation);
        rig.RunFor(0.3f);
        float arrived = PlayerRig.AngleBetween(before, rig.Joint(PlayerMotionJoint.ShoulderL).LocalRotation);

        // The arms go out for the slide, over a few frames rather than in one jump.
        Assert.True(firstStep < 15f, "first frame moved " + firstStep);
        Assert.True(arrived > 50f, "after the fade " + arrived);
    }

    [Fact]
    public void The_motions_never_move_the_runner_itself()
    {
        var rig = new PlayerRig();
        // An offset and a turn that differ from zero, so that a motion writing to the runner's own
        // transform would show as a change.
        rig.Player.LocalPos = new Vector3(0.7f, -0.4f, 0f);
        rig.Player.LocalEulerangle = new Vector3(0f, 180f, 0f);
        Quaternion turn = rig.Player.playerTrans.LocalRotation;

        foreach (int state in States)
        {
            rig.Player.PlayAnimator(state);
            rig.RunFor(0.5f);
            Assert.Equal(new Vector3(0.7f, -0.4f, 0f), rig.Player.LocalPos);
            Assert.Equal(turn, rig.Player.playerTrans.LocalRotation);
        }
    }

    [Fact]
    public void In_the_ready_pose_the_runner_cries_towards_the_camera_behind_it()
    {
        var rig = new PlayerRig();
        rig.Player.PlayAnimator(20);
        rig.Player.SetTearObjState(true);
        rig.RunFor(1f);

        Transform head = rig.Joint(PlayerMotionJoint.Head);
        Vector3 tears = rig.Player.tearObj!.Transform.Position;
        // The run's camera looks along +z from behind the runner: the face and the tears turn to it.
        // (The figure is a little over a metre tall, small enough for the road ahead to show above her head.)
        Assert.True(tears.Z < head.Position.Z - 0.05f, "tears at z " + tears.Z + ", head at z " + head.Position.Z);
        Assert.InRange(tears.Y - head.Position.Y, 0.025f, 0.2f);
    }

    [Fact]
    public void Standing_and_running_keep_a_foot_on_the_ground()
    {
        var rig = new PlayerRig();
        foreach (int state in new[] { 0, 1, 3 })
        {
            rig.Player.PlayAnimator(state);
            rig.RunFor(0.5f);
            for (int i = 0; i < 40; i++)
            {
                rig.Frames(1);
                // The lower sole, half a foot's height below its middle.
                float sole = MathF.Min(Foot("FootL"), Foot("FootR")) - 0.04f;
                // Checked on each of the 40 frames, since a stride could float or sink for only
                // part of its cycle. A foot whose middle is 0.06 above the runner's origin has its
                // sole at 0.02 and passes.
                Assert.True(MathF.Abs(sole) < 0.05f, "state " + state + ": the lower sole is " + sole + " off the ground");
            }
        }

        // Height is taken relative to the runner, so the check does not depend on where the runner
        // stands.
        float Foot(string name) =>
            rig.Player.playerTrans.Find("Abigail_Beachware1/" + name)!.Position.Y - rig.Player.Pos.Y;
    }

    [Fact]
    public void Posing_the_runner_allocates_nothing_from_frame_to_frame()
    {
        var rig = new PlayerRig();
        rig.Player.PlayWalkAnimator(0.4f);
        var skins = rig.Player.skinRenderArr;
        foreach (int state in States)
        {
            rig.Player.PlayAnimator(state);
            rig.Animator.Evaluate(0.3f);
        }

        // The first pass through every state may grow buffers once; from then on a frame allocates nothing.
        PoseEveryState(rig, skins);
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        PoseEveryState(rig, skins);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Runs 30 evaluations of each state, 480 in all, posing the skins after each one. The warm-up
    /// and the measured pass share this method, so the second meets the same state changes as the
    /// first.
    /// </summary>
    private static void PoseEveryState(PlayerRig rig, SkinnedMeshRenderer[] skins)
    {
        foreach (int state in States)
        {
            rig.Player.PlayAnimator(state);
            for (int i = 0; i < 30; i++)
            {
                rig.Animator.Evaluate(1f / 60f);
                foreach (SkinnedMeshRenderer skin in skins)
                    skin.Pose();
            }
        }
    }

    /// <summary>
    /// Brings angles above 180 below zero, 350 to -10, so that a swing across zero measures as a
    /// few degrees and not as nearly a full turn.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
