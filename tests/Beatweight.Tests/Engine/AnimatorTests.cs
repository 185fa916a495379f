/*
 * Tests the animator's parameters, its clock for time in state, and the calls it makes to its
 * controller. Frames advance by 0.1 seconds, and recording controllers write down each call so
 * that order and timing can be compared as text. A state change restarts the time in state, and
 * the controller then poses in the same frame. A controller may put its animator to rest, which
 * takes it out of the walk until a new state starts. The last test uses the real
 * PoseAnimatorController and reads the transforms it moves.
 */
using System.Globalization;
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class AnimatorTests : EngineTest
{
    private readonly Frames frames = new(step: 0.1f);

    [Fact]
    public void Parameters_keep_their_values_by_name_and_unknown_ones_read_zero()
    {
        Animator animator = new GameObject("runner").AddComponent<Animator>();
        animator.SetInteger("ani", 12);
        animator.SetFloat("blend", 0.4f);
        animator.SetInteger("endstate", 2);
        Assert.Equal(12, animator.GetInteger("ani"));
        Assert.Equal(2, animator.GetInteger("endstate"));
        Assert.Equal(0.4f, animator.GetFloat("blend"));
        // Integers and floats are separate sets: "blend" exists as a float only, so reading it as
        // an integer gives zero.
        Assert.Equal(0, animator.GetInteger("blend"));
        Assert.Equal(0f, animator.GetFloat("missing"));
        Assert.True(animator.HasInteger("ani"));
        Assert.False(animator.HasFloat("ani"));
        Assert.Equal(["ani", "endstate"], animator.IntegerNames);
        // More parameters than the first arrays hold.
        for (int i = 0; i < 20; i++)
            animator.SetFloat("f" + i.ToString(CultureInfo.InvariantCulture), i);
        Assert.Equal(19f, animator.GetFloat("f19"));
        Assert.Equal(0.4f, animator.GetFloat("blend"));
    }

    [Fact]
    public void The_controller_hears_every_state_change_at_once_and_poses_every_frame_with_the_time_in_state()
    {
        var runner = new GameObject("runner");
        Animator animator = runner.AddComponent<Animator>();
        var motions = new RecordingController();
        animator.Controller = motions;
        Assert.Equal(["bind"], motions.Calls);

        // The game sets the state in its frame tick; the motion of that frame already knows.
        Probe.Create("game", () =>
        {
            // The change comes in the tick of frame 3, before the animators run, so that frame's
            // evaluation already counts its own 0.10 towards the new state.
            if (frames.Frame == 3)
                animator.SetInteger("ani", 1);
            if (frames.Frame == 4)
            {
                // Setting the value it already has is no change: there is no call, and the time in
                // state goes on to 0.20. The float set next to it makes no call either.
                animator.SetInteger("ani", 1);
                animator.SetFloat("blend", 0.5f);
            }
            // Play restarts the time in state just as a changed integer does, so frame 5 reads
            // 0.10 again.
            if (frames.Frame == 5)
                animator.Play("bengchuang");
        });
        frames.Step(6);

        Assert.Equal(
        [
            "bind",
            "evaluate 0.00 +0.00",
            "evaluate 0.10 +0.10",
            "change ani 0 -> 1",
            "evaluate 0.10 +0.10",
            "evaluate 0.20 +0.10",
            "play bengchuang",
            "evaluate 0.10 +0.10",
            "evaluate 0.20 +0.10",
        ], motions.Calls);
        Assert.Equal("bengchuang", animator.CurrentStateName);
    }

    [Fact]
    public void A_switched_off_or_frozen_animator_does_not_move_and_a_destroyed_one_drops_out()
    {
        Animator animator = new GameObject("runner").AddComponent<Animator>();
        var motions = new RecordingController();
        animator.Controller = motions;
        frames.Step(2);
        animator.Enabled = false;
        frames.Step(2);
        animator.Enabled = true;
        animator.Speed = 0f;
        frames.Step();
        // Four entries from five frames: the two switched-off frames leave none and add no time.
        // With Speed 0 the controller is still called, but with a delta of 0.00 and the time held
        // at 0.10.
        Assert.Equal(["bind", "evaluate 0.00 +0.00", "evaluate 0.10 +0.10", "evaluate 0.10 +0.00"], motions.Calls);

        Scene.DestroyImmediate(animator.GameObject);
        frames.Step();
        Assert.Equal(4, motions.Calls.Count);
    }

    [Fact]
    public void A_resting_animator_is_left_out_until_a_state_starts_and_then_poses_in_its_place_again()
    {
        var log = new List<string>();
        var animators = new List<Animator>();
        foreach (string name in new[] { "a", "b", "c" })
        {
            Animator animator = new GameObject(name).AddComponent<Animator>();
            animator.Controller = new RestingController(name, log);
            animators.Add(animator);
        }
        // Each poses once, then rests: nothing is evaluated after that.
        frames.Step(3);
        // The controller rests at 0.00, so the second and third frames add nothing.
        Assert.Equal(["a 0.00", "b 0.00", "c 0.00"], log);
        Assert.All(animators, a => Assert.True(a.IsResting));
        Assert.Equal(0, World.Current.Animators.Evaluated);

        // A state played on c, then on a: both pose this frame, in the order the animators were made.
        log.Clear();
        // Woken in the order c, a on purpose: the log must still read a, c.
        animators[2].Play("go");
        animators[0].SetInteger("ani", 1);
        animators[0].SetInteger("ani", 1);
        frames.Step();
        Assert.Equal(["a 0.10", "c 0.10"], log);
        frames.Step();
        Assert.Equal(["a 0.10", "c 0.10", "a 0.20", "c 0.20"], log);

        // A new value of a parameter already set wakes it too; the same value does not.
        log.Clear();
        // This b never had "ani" set, and an unset parameter reads zero, so setting 0 changes
        // nothing and it stays at rest.
        animators[1].SetInteger("ani", 0);
        frames.Step();
        Assert.DoesNotContain(log, l => l.StartsWith('b'));
        animators[1].SetInteger("ani", 2);
        frames.Step();
        Assert.Contains("b 0.10", log);

        // One destroyed while resting or woken leaves no trace in the walk.
        animators[1].Play("go");
        Scene.DestroyImmediate(animators[1].GameObject);
        log.Clear();
        frames.Step();
        // Four frames have passed since a and c were started, so this fifth one reads 0.50, the
        // time at which they rest again.
        Assert.Equal(["a 0.50", "c 0.50"], log);
    }

    // Poses for half a second of each state, then rests.
    private sealed class RestingController(string name, List<string> log) : IAnimatorController
    {
        public void Bind(Animator animator)
        {
        }

        public void OnStateChanged(Animator animator, string parameter, int previous, int current)
        {
        }

        public void OnPlay(Animator animator, string stateName)
        {
        }

        public void Evaluate(Animator animator, float timeInState, float deltaTime)
        {
            log.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {timeInState:F2}"));
            // The lower bound catches only the first pose at 0.00. A state started later is first
            // seen at 0.10, so it runs on until half a second has passed.
            if (timeInState < 0.01f || timeInState >= 0.5f)
                animator.Rest();
        }
    }

    [Fact]
    public void The_pose_controller_blends_children_from_where_they_stand_into_the_state_s_pose()
    {
        var figure = new GameObject("Man");
        var arm = new GameObject("Arm", figure.Transform);
        var hand = new GameObject("Hand", arm.Transform);
        Animator animator = figure.AddComponent<Animator>();
        // A pose is found either by the value of the "endstate" integer or by the name given to
        // Play. The paths below are relative to the figure, so the hand is "Arm/Hand".
        var poses = new PoseAnimatorController("endstate", blendTime: 0.2f);
        poses.AddPose(1, "Arm", eulerAngles: new Vector3(0f, 0f, 90f));
        poses.AddPose(1, "Arm/Hand", position: new Vector3(0f, 1f, 0f));
        poses.AddPose("wave", "Arm", eulerAngles: new Vector3(0f, 0f, -30f), scale: new Vector3(2f, 2f, 2f));
        animator.Controller = poses;
        frames.Step();

        animator.SetInteger("endstate", 1);
        frames.Step();
        // One step of 0.1 is half of the 0.2 blend time, so the arm stands at 45 of 90 degrees and
        // the hand at 0.5 of 1.
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, hand.Transform.LocalPosition.Y, 4);
        frames.Step(2);
        // Now 0.3 seconds into a blend of 0.2: the pose must stop at its target and not run past
        // it.
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(1f, hand.Transform.LocalPosition.Y, 4);

        animator.Play("wave");
        frames.Step(3);
        // The pose asks for -30 degrees, which reads back as 330 because angles are reported
        // within a full turn.
        Assert.Equal(330f, arm.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2f, 2f, 2f), arm.Transform.LocalScale);
        // The hand was not named by the pose: it stays where the last pose left it.
        Assert.Equal(1f, hand.Transform.LocalPosition.Y, 4);
        // A value without a pose leaves the figure as it stands.
        animator.SetInteger("endstate", 7);
        frames.Step(3);
        Assert.Equal(330f, arm.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// Keeps each call as text. Two decimals hide float rounding, and the invariant culture keeps
    /// the decimal point the same on every machine.
    /// </summary>
    private sealed class RecordingController : IAnimatorController
    {
        public List<string> Calls { get; } = [];

        public void Bind(Animator animator) => Calls.Add("bind");

        public void OnStateChanged(Animator animator, string parameter, int previous, int current) =>
            Calls.Add(string.Create(CultureInfo.InvariantCulture, $"change {parameter} {previous} -> {current}"));

        public void OnPlay(Animator animator, string stateName) => Calls.Add("play " + stateName);

        public void Evaluate(Animator animator, float timeInState, float deltaTime) =>
            Calls.Add(string.Create(CultureInfo.InvariantCulture, $"evaluate {timeInState:F2} +{deltaTime:F2}"));
    }
}
