using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// The motions of the figure at the end stage, by its "endstate": 0 waits with the flowers, swaying a
/// little; 1 cheers, both arms up and jumping; 2 slumps, head and arms hanging. The figure faces -z
/// (towards the runner); its children are "Rig" with "Head", "ShoulderL" (at -x) and "ShoulderR".
/// </summary>
public sealed class EndFigureController : IAnimatorController
{
    private Transform? rig;
    private Transform? head;
    private Transform? armLeft;
    private Transform? armRight;
    private Vector3 rigRest;
    private Vector3 headRest;
    private int state;

    public void Bind(Animator animator)
    {
        Transform t = animator.Transform;
        rig = t.Find("Rig");
        head = t.Find("Rig/Head");
        armLeft = t.Find("Rig/ShoulderL");
        armRight = t.Find("Rig/ShoulderR");
        rigRest = rig?.LocalPosition ?? Vector3.Zero;
        headRest = head?.LocalPosition ?? Vector3.Zero;
        state = animator.GetInteger(BlockManager.EndStateParameter);
    }

    public void OnStateChanged(Animator animator, string parameter, int previous, int current)
    {
        if (parameter == BlockManager.EndStateParameter)
            state = current;
    }

    public void OnPlay(Animator animator, string stateName)
    {
    }

    public void Evaluate(Animator animator, float timeInState, float deltaTime)
    {
        float t = timeInState;
        switch (state)
        {
            case 1:
                // Hops with both arms up, waving.
                float hop = MathF.Abs(MathF.Sin(t * 2f * MathF.PI * 1.4f));
                float wave = 14f * MathF.Sin(t * 9f);
                Pose(new Vector3(0f, 0.35f * hop, 0f), new Vector3(0f, 0f, 0f), new Vector3(12f, 0f, 0f),
                    new Vector3(0f, 0f, -150f + wave), new Vector3(0f, 0f, 150f + wave));
                break;
            case 2:
                // Slumped: lower, leaning forward, head down, arms hanging in front.
                float sway = 3f * MathF.Sin(t * 1.2f);
                Pose(new Vector3(0f, -0.08f, 0f), new Vector3(-14f, 0f, sway), new Vector3(-28f, 0f, 0f),
                    new Vector3(12f, 0f, -4f), new Vector3(12f, 0f, 4f));
                break;
            default:
                // Waiting with the flowers held out, swaying gently.
                float idle = MathF.Sin(t * 1.8f);
                Pose(new Vector3(0f, 0.02f * idle, 0f), new Vector3(0f, 0f, 3f * idle), new Vector3(0f, 0f, -4f * idle),
                    new Vector3(0f, 0f, -12f), new Vector3(60f, 0f, 10f));
                break;
        }
    }

    private void Pose(Vector3 rigOffset, Vector3 rigEuler, Vector3 headEuler, Vector3 leftEuler, Vector3 rightEuler)
    {
        if (rig is not null)
        {
            rig.LocalPosition = rigRest + rigOffset;
            rig.LocalEulerAngles = rigEuler;
        }
        if (head is not null)
        {
            head.LocalPosition = headRest;
            head.LocalEulerAngles = headEuler;
        }
        if (armLeft is not null)
            armLeft.LocalEulerAngles = leftEuler;
        if (armRight is not null)
            armRight.LocalEulerAngles = rightEuler;
    }
}
