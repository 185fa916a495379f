namespace Beatweight.Engine;

/// <summary>
/// A running tween, returned by the <see cref="Tween"/> starters. The setters return the handle so
/// they chain: <c>Tween.Move(t, to, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(done)</c>.
/// Set everything in the frame the tween is made. A handle outlives its tween harmlessly: once the
/// tween has ended or was killed, every call on it does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenCore? core;
    private readonly int version;

    internal TweenHandle(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    /// <summary>Whether the tween is still running (waiting out its delay counts).</summary>
    public bool IsActive => core is not null && core.Version == version && core.Alive;

    private TweenCore? Live => IsActive ? core : null;

    /// <summary>Waits this many seconds before starting; the start value is read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } c)
            c.DelayLeft = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>The curve from start to end (new tweens use <see cref="Tween.DefaultEase"/>).</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } c)
            c.Ease = ease;
        return this;
    }

    /// <summary>
    /// How many times the tween runs: -1 for ever, otherwise the number of cycles (1, the default,
    /// runs once). With <see cref="LoopType.Yoyo"/> every other cycle runs backwards.
    /// </summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real frame time, unaffected by the time scale (pauses and slow motion).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } c)
            c.Unscaled = ignore;
        return this;
    }

    /// <summary>
    /// Ties the tween to an object: <see cref="Tween.Kill(object, bool)"/> with that object kills
    /// it, and it stops quietly when that object (a game object or component) is destroyed.
    /// Value tweens have no target until given one.
    /// </summary>
    public TweenHandle SetTarget(object target)
    {
        if (Live is { } c)
            c.Target = target;
        return this;
    }

    /// <summary>Called after every step of the tween, the last one included.</summary>
    public TweenHandle OnUpdate(Action callback)
    {
        if (Live is { } c)
            c.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end; never for an endless loop or a killed tween.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } c)
            c.OnComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween where it stands, calling nothing; with <paramref name="complete"/> it jumps
    /// to its end value first and calls its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
            TweenRunner.Kill(c, complete);
    }
}
