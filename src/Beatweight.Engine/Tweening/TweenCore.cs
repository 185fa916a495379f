using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// The state of one tween. Cores are pooled: when a tween ends its core goes back to the pool with
/// a new <see cref="Version"/>, so a handle kept past the end cannot reach the next tween.
/// </summary>
internal sealed class TweenCore
{
    public int Version;
    public bool Alive;
    public TweenKind Kind;
    public int Axis;
    public Transform? Transform;
    public RectTransform? Rect;
    public object? Target;
    public Vector3 From;
    public Vector3 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public Action<float>? OnFloat;
    public Action<int>? OnInt;
    public Action? OnUpdate;
    public Action? OnComplete;
    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    public Ease Ease;
    public int Loops;
    public int CompletedLoops;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Started;
    public bool Finishing;
    public int CreatedFrame;

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    public void Clear()
    {
        Alive = false;
        Transform = null;
        Rect = null;
        Target = null;
        OnFloat = null;
        OnInt = null;
        OnUpdate = null;
        OnComplete = null;
    }
}
