using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// The trampoline's motion: at rest the mat lies still; the state "bengchuang" presses it down and lets
/// it spring back, overshooting a few times as it settles. At rest the animator rests too, so the
/// trampolines of a long course cost the frame nothing until one is jumped on.
/// </summary>
public sealed class TrampolineController : IAnimatorController
{
    private const float Settle = 1.2f;

    private readonly string matPath;
    private readonly float depth;
    private Transform? mat;
    private Vector3 restPosition;
    private Vector3 restScale;
    private bool bouncing;

    public TrampolineController(string matPath = "Mat", float depth = 0.22f)
    {
        this.matPath = matPath;
        this.depth = depth;
    }

    public void Bind(Animator animator)
    {
        mat = animator.Transform.Find(matPath);
        if (mat is null)
            return;
        restPosition = mat.LocalPosition;
        restScale = mat.LocalScale;
    }

    public void OnStateChanged(Animator animator, string parameter, int previous, int current)
    {
    }

    public void OnPlay(Animator animator, string stateName) => bouncing = stateName == BlockBase.BounceState;

    public void Evaluate(Animator animator, float timeInState, float deltaTime)
    {
        if (!bouncing || mat is null)
        {
            animator.Rest();
            return;
        }
        if (timeInState >= Settle)
        {
            bouncing = false;
            mat.LocalPosition = restPosition;
            mat.LocalScale = restScale;
            animator.Rest();
            return;
        }
        // Down first, then a damped spring: the mat throws and wobbles back to rest.
        float wave = MathF.Exp(-4f * timeInState) * MathF.Cos(13f * timeInState);
        mat.LocalPosition = restPosition - new Vector3(0f, depth * wave, 0f);
        float squash = 1f + 0.15f * wave;
        mat.LocalScale = new Vector3(restScale.X * squash, restScale.Y, restScale.Z * squash);
    }
}
