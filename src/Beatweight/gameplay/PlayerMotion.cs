using System.Numerics;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The runner's motions. The animator's integer "ani" picks the motion (idle, running, sliding,
/// hops, the deaths, the trampoline, the end poses) and its float "blend" (0 to 1) turns the run
/// from a light jog into a heavy waddle as the runner gains weight. Each motion is worked out from
/// the time spent in it; a change of motion fades from the pose the runner was in over
/// <see cref="CrossFade"/> seconds. Only the joints below the root are moved: the run owns the
/// root's own place and turn. The tears, when shown, are kept on the face.
/// </summary>
public sealed partial class PlayerMotion : IAnimatorController
{
    public const string StateParameter = "ani";
    public const string BlendParameter = "blend";
    public const float CrossFade = 0.2f;

    /// <summary>The joints' paths below the runner's root, in <see cref="PlayerMotionJoint"/> order.</summary>
    public static readonly string[] JointPaths =
    [
        "Hips",
        "Hips/Spine",
        "Hips/Spine/Chest",
        "Hips/Spine/Chest/Head",
        "Hips/Spine/Chest/ShoulderL",
        "Hips/Spine/Chest/ShoulderL/ElbowL",
        "Hips/Spine/Chest/ShoulderR",
        "Hips/Spine/Chest/ShoulderR/ElbowR",
        "Hips/LegL",
        "Hips/LegL/KneeL",
        "Hips/LegR",
        "Hips/LegR/KneeR",
    ];

    /// <summary>Where the tears start, on the head joint's axes: in front of the eyes.</summary>
    private static readonly Vector3 TearsOnHead = new(0f, 0.11f, 0.11f);

    private readonly Transform?[] joints = new Transform?[PlayerMotionPose.JointCount];
    private readonly Quaternion[] fromRotations = new Quaternion[PlayerMotionPose.JointCount];
    private readonly PlayerMotionPose pose = new();
    private readonly PlayerMotionPose next = new();
    private Vector3 restHips;
    private Vector3 fromHips;
    private float halfLeg = 0.32f;
    private Transform? root;
    private Transform? tears;
    private int state;

    /// <summary>The motion playing: the last value of "ani".</summary>
    public int State => state;

    /// <inheritdoc/>
    public void Bind(Animator animator)
    {
        root = animator.Transform;
        for (int i = 0; i < joints.Length; i++)
        {
            joints[i] = root.Find(JointPaths[i]);
            if (joints[i] is null)
                Log.Error("PlayerMotion on " + animator.GameObject.Path + ": no joint " + JointPaths[i]);
        }
        if (joints[(int)PlayerMotionJoint.Hips] is Transform hips)
            restHips = hips.LocalPosition;
        if (joints[(int)PlayerMotionJoint.KneeL] is Transform knee && knee.LocalPosition.Length() > 0.01f)
            halfLeg = knee.LocalPosition.Length();
        tears = root.Find("EF_cry");
        state = animator.GetInteger(StateParameter);
        Snapshot();
    }

    /// <inheritdoc/>
    public void OnStateChanged(Animator animator, string parameter, int previous, int current)
    {
        if (parameter != StateParameter)
            return;
        state = current;
        Snapshot();
    }

    /// <inheritdoc/>
    public void OnPlay(Animator animator, string stateName) => Snapshot();

    /// <inheritdoc/>
    public void Evaluate(Animator animator, float timeInState, float deltaTime)
    {
        float blend = Math.Clamp(animator.GetFloat(BlendParameter), 0f, 1f);
        Sample(state, timeInState, blend, pose);
        float fade = CrossFade > 0f ? Smooth(timeInState / CrossFade) : 1f;
        for (int i = 0; i < joints.Length; i++)
        {
            Transform? joint = joints[i];
            if (joint is null)
                continue;
            Quaternion target = Transform.FromEuler(pose.Euler[i]);
            joint.LocalRotation = fade >= 1f ? target : Quaternion.Slerp(fromRotations[i], target, fade);
        }
        if (joints[(int)PlayerMotionJoint.Hips] is Transform hips)
            hips.LocalPosition = Vector3.Lerp(fromHips, restHips + pose.HipsOffset, fade);
        FollowFace();
    }

    /// <summary>Samples a motion at a time into a pose (the cross-fade left out).</summary>
    internal void Sample(int motion, float time, float blend, PlayerMotionPose into)
    {
        into.Clear();
        switch (motion)
        {
            case 1:
                Run(time, blend, into);
                break;
            case 3:
                Slide(time, into);
                break;
            case 4:
                HopIntoRun(motion, time, blend, into, LeaveSlideTime);
                break;
            case 5:
                HopIntoRun(motion, time, blend, into, JumpOnBlockTime);
                break;
            case 6:
                HopIntoRun(motion, time, blend, into, LeaveBlockTime);
                break;
            case 7:
                DieTooFat(time, into);
                break;
            case 8:
                DieTooThin(time, into);
                break;
            case 9:
                HitWall(time, into);
                break;
            case 10:
                Fall(time, into);
                break;
            case 11:
                Crouch(time, into);
                break;
            case 12:
                Thrown(time, into);
                break;
            case 20:
                Ready(time, into);
                break;
            case 21:
                Cheer(time, into);
                break;
            case 22:
                Final(time, into);
                break;
            case 23:
                Sad(time, into);
                break;
            default:
                Idle(time, blend, into);
                break;
        }
        into.Plant(halfLeg);
        // On a raised block she runs on its top, as high as the items on it: up with the jump, down with the hop off.
        if (motion == 5)
            into.HipsOffset.Y += CourseGeometry.RaisedBase * Smooth(time / JumpOnBlockTime);
        else if (motion == 6)
            into.HipsOffset.Y += CourseGeometry.RaisedBase * (1f - Smooth(time / LeaveBlockTime));
    }

    // A hop that lands back in the run: the hop alone, then a short mix into the running stride.
    private void HopIntoRun(int motion, float time, float blend, PlayerMotionPose into, float length)
    {
        float share = Math.Clamp(time / length, 0f, 1f);
        if (motion == 4)
            LeaveSlide(share, into);
        else if (motion == 5)
            JumpOnBlock(share, into);
        else
            LeaveBlock(share, into);
        if (time <= length)
            return;
        into.Plant(halfLeg);
        Run(time - length, blend, next);
        next.Plant(halfLeg);
        into.MixTowards(next, Smooth((time - length) / 0.25f));
    }

    private void Snapshot()
    {
        for (int i = 0; i < joints.Length; i++)
            fromRotations[i] = joints[i]?.LocalRotation ?? Quaternion.Identity;
        fromHips = joints[(int)PlayerMotionJoint.Hips]?.LocalPosition ?? restHips;
    }

    private void FollowFace()
    {
        if (tears is null || root is null || !tears.GameObject.ActiveSelf || joints[(int)PlayerMotionJoint.Head] is not Transform head)
            return;
        tears.LocalPosition = root.InverseTransformPoint(head.TransformPoint(TearsOnHead));
        tears.LocalRotation = Quaternion.Inverse(root.Rotation) * head.Rotation;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
