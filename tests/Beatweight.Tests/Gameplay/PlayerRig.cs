using System.Numerics;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.Tests.Gameplay;

/// <summary>
/// The game's scene with its context resolved but the game itself never started, and one runner
/// made from the real template under the player root; frames are stepped by hand.
/// </summary>
internal sealed class PlayerRig
{
    public const float Step = 1f / 60f;

    private readonly HeadlessHost host;

    public PlayerRig(string name = "Player4")
    {
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(Step));
        GameScene.Load(showLog: true, leaveOut: ["Game/Services"]);
        // The entry object has resolved the scene context; without it the first frame never readies a run.
        Scene.DestroyImmediate(Scene.Find("Main")!);
        Player = new Player(name);
    }

    public Player Player { get; }

    public Animator Animator => Player.playerAnimatior!;

    public void Frames(int count) => host.Run(count);

    /// <summary>Steps frames until at least that much game time has passed.</summary>
    public void RunFor(float seconds) => host.Run((int)MathF.Ceiling(seconds / Step) + 1);

    public Transform Joint(PlayerMotionJoint joint) => Player.playerTrans.Find(PlayerMotion.JointPaths[(int)joint])!;

    /// <summary>Every joint's local rotation and the hips' local position, as the motions left them.</summary>
    public (Quaternion[] Rotations, Vector3 Hips) SamplePose()
    {
        var rotations = new Quaternion[PlayerMotion.JointPaths.Length];
        for (int i = 0; i < rotations.Length; i++)
            rotations[i] = Joint((PlayerMotionJoint)i).LocalRotation;
        return (rotations, Joint(PlayerMotionJoint.Hips).LocalPosition);
    }

    public float Fat => Player.skinRenderArr[0].GetBlendShapeWeight(Player.FatShape);

    public float Thin => Player.skinRenderArr[0].GetBlendShapeWeight(Player.ThinShape);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
