using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Starts tweens: a transform, a UI element or a plain value moving from where it is to a target
/// over some seconds. Tweens tick once a frame after the components' frame ticks, on scaled frame
/// time unless told otherwise. The start value is read when the tween starts (after its delay); a
/// tween made during a frame counts time from that frame on. A tween whose object is destroyed
/// stops quietly. Frame thread only.
/// </summary>
public static class Tween
{
    /// <summary>The curve of new tweens; <see cref="Ease.OutQuad"/> unless changed.</summary>
    public static Ease DefaultEase
    {
        get => TweenRunner.DefaultEase;
        set => TweenRunner.DefaultEase = value;
    }

    /// <summary>Number of tweens running.</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    /// <summary>Moves a transform to a world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float seconds) =>
        Start(transform, TweenKind.Position, target, seconds);

    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 target, float seconds) =>
        Start(transform, TweenKind.LocalPosition, target, seconds);

    /// <summary>Moves a transform's world x alone; the other axes stay free for other movers.</summary>
    public static TweenHandle MoveX(Transform transform, float target, float seconds) =>
        StartAxis(transform, TweenKind.PositionAxis, 0, target, seconds);

    /// <summary>Moves a transform's world y alone.</summary>
    public static TweenHandle MoveY(Transform transform, float target, float seconds) =>
        StartAxis(transform, TweenKind.PositionAxis, 1, target, seconds);

    /// <summary>Moves a transform's world z alone.</summary>
    public static TweenHandle MoveZ(Transform transform, float target, float seconds) =>
        StartAxis(transform, TweenKind.PositionAxis, 2, target, seconds);

    /// <summary>Moves a transform's local x alone.</summary>
    public static TweenHandle MoveLocalX(Transform transform, float target, float seconds) =>
        StartAxis(transform, TweenKind.LocalPositionAxis, 0, target, seconds);

    /// <summary>Moves a transform's local y alone.</summary>
    public static TweenHandle MoveLocalY(Transform transform, float target, float seconds) =>
        StartAxis(transform, TweenKind.LocalPositionAxis, 1, target, seconds);

    /// <summary>Moves a transform's local z alone.</summary>
    public static TweenHandle MoveLocalZ(Transform transform, float target, float seconds) =>
        StartAxis(transform, TweenKind.LocalPositionAxis, 2, target, seconds);

    /// <summary>Turns a transform to world Euler angles (degrees), the shortest way round.</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 eulerDegrees, float seconds) =>
        Rotate(transform, Transform.FromEuler(eulerDegrees), seconds);

    /// <summary>Turns a transform to a world rotation, the shortest way round.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion target, float seconds) =>
        StartRotation(transform, TweenKind.Rotation, target, seconds);

    /// <summary>Turns a transform to Euler angles (degrees) relative to its parent, the shortest way round.</summary>
    public static TweenHandle RotateLocal(Transform transform, Vector3 eulerDegrees, float seconds) =>
        StartRotation(transform, TweenKind.LocalRotation, Transform.FromEuler(eulerDegrees), seconds);

    /// <summary>Scales a transform (its local scale) to a target.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 target, float seconds) =>
        Start(transform, TweenKind.Scale, target, seconds);

    /// <summary>Scales a transform (its local scale) to the same target on every axis.</summary>
    public static TweenHandle Scale(Transform transform, float target, float seconds) =>
        Start(transform, TweenKind.Scale, new Vector3(target), seconds);

    /// <summary>Moves a UI element's anchored position to a target.</summary>
    public static TweenHandle AnchorPos(RectTransform rect, Vector2 target, float seconds) =>
        StartRect(rect, TweenKind.AnchorPosition, 0, new Vector3(target.X, target.Y, 0f), seconds);

    /// <summary>Moves a UI element's anchored x alone.</summary>
    public static TweenHandle AnchorPosX(RectTransform rect, float target, float seconds) =>
        StartRect(rect, TweenKind.AnchorPositionAxis, 0, new Vector3(target, 0f, 0f), seconds);

    /// <summary>Moves a UI element's anchored y alone.</summary>
    public static TweenHandle AnchorPosY(RectTransform rect, float target, float seconds) =>
        StartRect(rect, TweenKind.AnchorPositionAxis, 1, new Vector3(target, 0f, 0f), seconds);

    /// <summary>Counts a number from one value to another, handing each step's value to <paramref name="onValue"/>.</summary>
    public static TweenHandle Value(float from, float to, float seconds, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        TweenCore core = TweenRunner.Rent(TweenKind.Value, seconds, null);
        core.From = new Vector3(from, 0f, 0f);
        core.To = new Vector3(to, 0f, 0f);
        core.OnFloat = onValue;
        return new TweenHandle(core);
    }

    /// <summary>Counts a whole number from one value to another (rounded to nearest), handing each step's value to <paramref name="onValue"/>.</summary>
    public static TweenHandle Value(int from, int to, float seconds, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        TweenCore core = TweenRunner.Rent(TweenKind.IntValue, seconds, null);
        core.From = new Vector3(from, 0f, 0f);
        core.To = new Vector3(to, 0f, 0f);
        core.OnInt = onValue;
        return new TweenHandle(core);
    }

    /// <summary>
    /// Kills the tweens of a target: those made for it or tied to it with
    /// <see cref="TweenHandle.SetTarget"/>; given a game object, every tween of its transform, its
    /// UI element and its components as well. Without <paramref name="complete"/> they stop where
    /// they stand and call nothing. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.KillTarget(target, complete);
    }

    /// <summary>Kills every running tween; returns how many were killed.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>Whether any tween of the target (matched as by <see cref="Kill(object, bool)"/>) runs.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.IsTweening(target);
    }

    private static TweenHandle Start(Transform transform, TweenKind kind, Vector3 target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.GameObject.IsDestroyed)
            return default;
        TweenCore core = TweenRunner.Rent(kind, seconds, transform);
        core.Transform = transform;
        core.To = target;
        return new TweenHandle(core);
    }

    private static TweenHandle StartAxis(Transform transform, TweenKind kind, int axis, float target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.GameObject.IsDestroyed)
            return default;
        TweenCore core = TweenRunner.Rent(kind, seconds, transform);
        core.Transform = transform;
        core.Axis = axis;
        core.To = new Vector3(target, 0f, 0f);
        return new TweenHandle(core);
    }

    private static TweenHandle StartRotation(Transform transform, TweenKind kind, Quaternion target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.GameObject.IsDestroyed)
            return default;
        TweenCore core = TweenRunner.Rent(kind, seconds, transform);
        core.Transform = transform;
        core.ToRotation = Quaternion.Normalize(target);
        return new TweenHandle(core);
    }

    private static TweenHandle StartRect(RectTransform rect, TweenKind kind, int axis, Vector3 target, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
            return default;
        TweenCore core = TweenRunner.Rent(kind, seconds, rect);
        core.Rect = rect;
        core.Axis = axis;
        core.To = target;
        return new TweenHandle(core);
    }
}
