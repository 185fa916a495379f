/*
 * Moves each tween of a world from its start value to its end value, one step per frame. Rent puts
 * a core in the active list and the starters in Tween then fill in its object and end value; Tick
 * passes live cores to Step, which captures the start, applies the eased value and calls Finish
 * once the last cycle is over. An ended or killed core is only marked not Alive and stays listed
 * until Compact removes and pools it. The static members find the list and pool through
 * World.Current, so Tick relies on its own world being the current one.
 */
using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Ticks every running tween of a world once a frame, after the components' frame ticks and the
/// UI pass and tasks (the world's frame says where). Tweens live in one
/// list walked by index up to the count it had when the tick began, so a tween made inside a
/// callback starts on the next tick; ended tweens are swept out after the walk and their cores
/// pooled, so running tweens cost no allocation per frame.
/// </summary>
internal sealed class TweenRunner
{
    // A tween this close to its end counts as ended, so float sums of frame steps do not cost a frame.
    private const float EndTolerance = 1e-5f;

    /// <summary>
    /// Ended cores stay here until the next sweep, so Count can exceed the number of running
    /// tweens; readers have to test Alive.
    /// </summary>
    private readonly List<TweenCore> activeCores = [];
    private readonly Stack<TweenCore> pooled = new();

    private Ease defaultEase = Ease.OutQuad;

    /// <summary>The curve of tweens that were given none (each world starts with out-quad).</summary>
    public static Ease DefaultEase
    {
        get => World.Current.Tweens.defaultEase;
        set => World.Current.Tweens.defaultEase = value;
    }

    // The current world's tweens under the names the code below has always used.
    private static List<TweenCore> active => World.Current.Tweens.activeCores;

    private static Stack<TweenCore> pool => World.Current.Tweens.pooled;

    public static int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < active.Count; i++)
            {
                if (active[i].Alive)
                    count++;
            }
            return count;
        }
    }

    /// <summary>
    /// A pooled core keeps its old plain values, so a field added to TweenCore needs a reset here
    /// or in Clear. From, To and the rotations are not reset: the starter or Capture has to write
    /// those the kind uses before they are read.
    /// </summary>
    public static TweenCore Rent(TweenKind kind, float seconds, object? target)
    {
        TweenCore core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Alive = true;
        core.Kind = kind;
        core.Axis = 0;
        core.Target = target;
        // Negative and NaN lengths fail the comparison and become 0, which makes a tween that ends
        // on its first step after the delay.
        core.Duration = seconds > 0f ? seconds : 0f;
        core.DelayLeft = 0f;
        core.Elapsed = 0f;
        core.Ease = DefaultEase;
        core.Loops = 1;
        core.CompletedLoops = 0;
        core.LoopType = LoopType.Restart;
        core.Unscaled = false;
        core.Started = false;
        core.Finishing = false;
        core.CreatedFrame = Time.FrameCount;
        active.Add(core);
        return core;
    }

    /// <summary>The frame's tween step (run by the world while it is current).</summary>
    public void Tick()
    {
        List<TweenCore> cores = activeCores;
        if (cores.Count == 0)
            return;
        int count = cores.Count;
        int frame = Time.FrameCount;
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = cores[i];
            if (!core.Alive)
                continue;
            // Tested ahead of the step, so nothing is written to a destroyed object and no
            // callback runs for it.
            if (IsTargetGone(core))
            {
                core.Alive = false;
                continue;
            }
            // A tween made earlier in this frame starts counting from this frame, not before it.
            float delta = core.CreatedFrame == frame ? 0f : core.Unscaled ? unscaled : scaled;
            Step(core, delta);
        }
        Compact();
    }

    /// <summary>
    /// With complete set, the final value, the update and the completion callbacks all run before
    /// this returns. The core stays listed either way, so it is valid to call this while the list
    /// is being walked.
    /// </summary>
    public static void Kill(TweenCore core, bool complete)
    {
        if (!core.Alive)
            return;
        // This also keeps a completing kill made inside a callback from entering Finish a second
        // time.
        if (core.Finishing)
        {
            // Asked from a callback of the tween's own last step: a plain kill still cancels the completion.
            if (!complete)
                core.Alive = false;
            return;
        }
        // A completing kill on a destroyed object falls through to a plain stop, because the end
        // value has nowhere to go.
        if (complete && !IsTargetGone(core))
        {
            Finish(core);
            return;
        }
        core.Alive = false;
    }

    public static int KillTarget(object target, bool complete)
    {
        int killed = 0;
        // Completion callbacks may add tweens during the walk; fixing the count leaves those new
        // ones running, and indexing tolerates the growth where an enumerator would throw.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = active[i];
            if (core.Alive && Matches(core, target))
            {
                Kill(core, complete);
                killed++;
            }
        }
        return killed;
    }

    public static int KillAll(bool complete)
    {
        int killed = 0;
        // As in KillTarget, tweens started by completion callbacks lie beyond this count and
        // survive.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = active[i];
            if (core.Alive)
            {
                Kill(core, complete);
                killed++;
            }
        }
        return killed;
    }

    public static bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            TweenCore core = active[i];
            if (core.Alive && Matches(core, target))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Uses up the delay first, then captures, advances and applies. Time left over at each stage
    /// carries into the next, so long frames do not make a tween drift.
    /// </summary>
    private static void Step(TweenCore core, float delta)
    {
        if (core.DelayLeft > 0f)
        {
            core.DelayLeft -= delta;
            if (core.DelayLeft > 0f)
                return;
            // With 0.01 s of delay left and a 0.016 s frame, DelayLeft becomes -0.006 and the
            // tween begins 0.006 s in.
            delta = -core.DelayLeft;
            core.DelayLeft = 0f;
        }
        // Happens once per tween, so later cycles reuse the same start: a Restart loop jumps back
        // to it instead of continuing from the end.
        if (!core.Started)
        {
            Capture(core);
            core.Started = true;
        }
        core.Elapsed += delta;
        if (core.Elapsed >= core.Duration - EndTolerance)
        {
            // One long frame can cover several cycles: 1.2 s elapsed at a duration of 0.5 gives 2,
            // leaving 0.2 s, so t is 0.4. A zero duration counts one cycle per step.
            int cycles = core.Duration > 0f ? (int)((core.Elapsed + EndTolerance) / core.Duration) : 1;
            // Float rounding can put the quotient just under 1, which the cast would cut to 0
            // although a cycle has ended.
            if (cycles < 1)
                cycles = 1;
            // Endless tweens hold -1 in Loops and never pass this test. With 3 loops and 1
            // completed, 2 more cycles finish the tween.
            if (core.Loops > 0 && core.CompletedLoops + cycles >= core.Loops)
            {
                core.CompletedLoops = core.Loops - 1;
                Finish(core);
                return;
            }
            core.CompletedLoops += cycles;
            // A cycle accepted within the tolerance may be slightly short, such as 0.499995 of
            // 0.5, so the remainder is kept from going negative.
            core.Elapsed = core.Duration > 0f ? MathF.Max(0f, core.Elapsed - (cycles * core.Duration)) : 0f;
        }
        float t = core.Duration > 0f ? core.Elapsed / core.Duration : 1f;
        // Odd cycles retrace the same curve: with InQuad, t = 0.25 gives 0.0625 going forward, but
        // backwards it evaluates 0.75 and gives 0.5625.
        bool backwards = core.LoopType == LoopType.Yoyo && (core.CompletedLoops & 1) == 1;
        Apply(core, Easing.Evaluate(core.Ease, backwards ? 1f - t : t));
        // The value callback run by Apply may have killed the tween or thrown, and then the update
        // is skipped.
        if (core.Alive)
            RunUpdate(core);
    }

    /// <summary>Puts the tween on its final value and ends it, calling its update and completion callbacks.</summary>
    private static void Finish(TweenCore core)
    {
        // Set before any callback runs, since Kill reads it to tell a call made from inside this
        // method.
        core.Finishing = true;
        // A completing kill can arrive during the delay, before any start was captured, and an
        // even Yoyo count needs that start as its final value.
        if (!core.Started)
        {
            Capture(core);
            core.Started = true;
        }
        // An even number of back-and-forth cycles ends where it began.
        bool endsAtStart = core.LoopType == LoopType.Yoyo && core.Loops > 0 && (core.Loops & 1) == 0;
        Apply(core, endsAtStart ? 0f : 1f);
        if (!core.Alive)
            return;
        RunUpdate(core);
        if (!core.Alive)
            return;
        // Cleared before the completion runs, so the tween no longer counts as running there. The
        // core is not yet pooled, so a tween started by the callback gets a different one.
        core.Alive = false;
        Action? done = core.OnComplete;
        if (done is null)
            return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            Log.Error("tween completion failed: " + e);
        }
    }

    private static void RunUpdate(TweenCore core)
    {
        Action? update = core.OnUpdate;
        if (update is null)
            return;
        try
        {
            update();
        }
        catch (Exception e)
        {
            // Ending the tween keeps a failing callback from logging again every frame, and Finish
            // then skips the completion.
            core.Alive = false;
            Log.Error("tween update failed: " + e);
        }
    }

    /// <summary>
    /// Single-axis kinds keep their one number in From.X whichever axis they drive, matching how
    /// the starters fill To. Transform kinds need Transform set and anchor kinds need Rect.
    /// </summary>
    private static void Capture(TweenCore core)
    {
        Transform? t = core.Transform;
        switch (core.Kind)
        {
            case TweenKind.Position:
                core.From = t!.Position;
                break;
            case TweenKind.LocalPosition:
                core.From = t!.LocalPosition;
                break;
            case TweenKind.PositionAxis:
                core.From = new Vector3(Component(t!.Position, core.Axis), 0f, 0f);
                break;
            case TweenKind.LocalPositionAxis:
                core.From = new Vector3(Component(t!.LocalPosition, core.Axis), 0f, 0f);
                break;
            case TweenKind.Rotation:
                core.FromRotation = t!.Rotation;
                break;
            case TweenKind.LocalRotation:
                core.FromRotation = t!.LocalRotation;
                break;
            case TweenKind.Scale:
                core.From = t!.LocalScale;
                break;
            case TweenKind.AnchorPosition:
                {
                    Vector2 p = core.Rect!.AnchoredPosition;
                    core.From = new Vector3(p.X, p.Y, 0f);
                    break;
                }
            case TweenKind.AnchorPositionAxis:
                {
                    Vector2 p = core.Rect!.AnchoredPosition;
                    core.From = new Vector3(core.Axis == 0 ? p.X : p.Y, 0f, 0f);
                    break;
                }
            default:
                // Value tweens are given their start value.
                break;
        }
    }

    private static void Apply(TweenCore core, float eased)
    {
        Transform? t = core.Transform;
        switch (core.Kind)
        {
            case TweenKind.Position:
                t!.Position = Lerp(core.From, core.To, eased);
                break;
            case TweenKind.LocalPosition:
                t!.LocalPosition = Lerp(core.From, core.To, eased);
                break;
            case TweenKind.PositionAxis:
                // The position is read afresh each step so that other axes keep changes made
                // elsewhere: (1, 5, 9) with axis 0 and value 3 becomes (3, 5, 9).
                t!.Position = WithComponent(t.Position, core.Axis, Lerp(core.From.X, core.To.X, eased));
                break;
            case TweenKind.LocalPositionAxis:
                t!.LocalPosition = WithComponent(t.LocalPosition, core.Axis, Lerp(core.From.X, core.To.X, eased));
                break;
            case TweenKind.Rotation:
                t!.Rotation = Slerp(core.FromRotation, core.ToRotation, eased);
                break;
            case TweenKind.LocalRotation:
                t!.LocalRotation = Slerp(core.FromRotation, core.ToRotation, eased);
                break;
            case TweenKind.Scale:
                t!.LocalScale = Lerp(core.From, core.To, eased);
                break;
            case TweenKind.AnchorPosition:
                {
                    Vector3 p = Lerp(core.From, core.To, eased);
                    core.Rect!.AnchoredPosition = new Vector2(p.X, p.Y);
                    break;
                }
            case TweenKind.AnchorPositionAxis:
                {
                    float v = Lerp(core.From.X, core.To.X, eased);
                    Vector2 p = core.Rect!.AnchoredPosition;
                    core.Rect.AnchoredPosition = core.Axis == 0 ? new Vector2(v, p.Y) : new Vector2(p.X, v);
                    break;
                }
            case TweenKind.Value:
                Invoke(core, core.OnFloat, Lerp(core.From.X, core.To.X, eased));
                break;
            case TweenKind.IntValue:
                // Halves round away from zero, so 2.5 gives 3 and -2.5 gives -3, where the default
                // rounding would give 2 and -2.
                Invoke(core, core.OnInt, (int)MathF.Round(Lerp(core.From.X, core.To.X, eased), MidpointRounding.AwayFromZero));
                break;
        }
    }

    private static void Invoke<T>(TweenCore core, Action<T>? callback, T value)
    {
        if (callback is null)
            return;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            // Both callers test Alive after Apply, so a throwing value callback also suppresses
            // the update and completion.
            core.Alive = false;
            Log.Error("tween update failed: " + e);
        }
    }

    private static bool IsTargetGone(TweenCore core)
    {
        if (core.Transform is not null && core.Transform.GameObject.IsDestroyed)
            return true;
        if (core.Rect is not null && core.Rect.IsDestroyed)
            return true;
        // Target may differ from the object being moved, and losing either one stops the tween.
        // Targets of other types never count as gone.
        return core.Target switch
        {
            GameObject g => g.IsDestroyed,
            Component c => c.IsDestroyed,
            Transform t => t.GameObject.IsDestroyed,
            _ => false,
        };
    }

    private static bool Matches(TweenCore core, object query)
    {
        if (ReferenceEquals(core.Target, query) || ReferenceEquals(core.Transform, query) || ReferenceEquals(core.Rect, query))
            return true;
        // Only a game object query widens to its parts; a component or transform matches by
        // reference alone.
        if (query is not GameObject obj)
            return false;
        if (core.Transform?.GameObject == obj || core.Rect?.GameObject == obj)
            return true;
        return core.Target switch
        {
            Component c => c.GameObject == obj,
            Transform t => t.GameObject == obj,
            _ => false,
        };
    }

    // The ends are exact so a finished tween stands precisely on its target.
    private static float Lerp(float from, float to, float t) => t == 1f ? to : t == 0f ? from : from + ((to - from) * t);

    /// <summary>
    /// The factor is not clamped, which lets OutBack overshoot: 1.1 between 0 and 10 gives 11.
    /// </summary>
    private static Vector3 Lerp(Vector3 from, Vector3 to, float t) => t == 1f ? to : t == 0f ? from : from + ((to - from) * t);

    /// <summary>
    /// Quaternion.Slerp itself takes the shorter arc, which is where the shortest way round comes
    /// from.
    /// </summary>
    private static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        t == 1f ? to : t == 0f ? from : Quaternion.Slerp(from, to, t);

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    /// <summary>
    /// Slides live cores forward in their existing order: live A, dead B, live C becomes A, C, and
    /// the one leftover slot is cut off.
    /// </summary>
    private static void Compact()
    {
        List<TweenCore> cores = active;
        int write = 0;
        int count = cores.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = cores[i];
            if (core.Alive)
                cores[write++] = core;
            else
                Recycle(core);
        }
        cores.RemoveRange(write, count - write);
    }

    /// <summary>
    /// Call this only for a core leaving the active list; one both listed and pooled could be
    /// rented while still being ticked.
    /// </summary>
    private static void Recycle(TweenCore core)
    {
        core.Clear();
        core.Version++;
        pool.Push(core);
    }

    /// <summary>The world ends: its tweens stop without completing, and their handles go stale.</summary>
    public void End()
    {
        // Works on the instance's own list, so the world need not be current. These cores are
        // dropped, not pooled.
        for (int i = 0; i < activeCores.Count; i++)
        {
            activeCores[i].Clear();
            activeCores[i].Version++;
        }
        activeCores.Clear();
    }
}
