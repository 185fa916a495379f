/*
 * Derives elapsed time from a clock reading minus a start time, so nothing is summed from tick to
 * tick. Register builds a timer and hands it to TimerManager, whose Update steps it on later ticks
 * and drops it once isDone holds. Pause, Resume and Cancel only change state, which the next step
 * then acts on.
 */
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// A countdown measured in game time or real time, stepped by the timer manager's tick, with a
/// progress callback each tick and a completion callback when it fires. Pause, resume and cancel
/// accept a timer in any state and ignore what does not apply.
/// </summary>
public sealed class Timer
{
    private static readonly WorldLocal<TimerManager?> managerOfWorld = new(static () => null);

    /// <summary>
    /// Doubles as the canceled flag: null means not canceled, and timeElapsedBeforePause marks a
    /// pause in the same way.
    /// </summary>
    private float? timeElapsedBeforeCancel;
    private float? timeElapsedBeforePause;
    private Action? onComplete;
    private Action<float>? onUpdate;
    private float startTime;
    private float lastUpdateTime;

    /// <summary>
    /// Returned by ref so that the ??= in Register stores the manager in the holder itself.
    /// </summary>
    private static ref TimerManager? timerManager => ref managerOfWorld.Value;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime)
    {
        this.duration = duration;
        this.onComplete = onComplete;
        this.onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        // GetWorldTime picks its clock by usesRealTime, so that property must be assigned first.
        startTime = GetWorldTime();
        lastUpdateTime = startTime;
    }

    public float duration { get; }

    public bool isLooped { get; }

    public bool isCompleted { get; private set; }

    public bool usesRealTime { get; }

    public bool isPaused => timeElapsedBeforePause.HasValue;

    public bool isCanceled => timeElapsedBeforeCancel.HasValue;

    public bool isDone => isCompleted || isCanceled;

    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false)
    {
        timerManager ??= Singleton<TimerManager>.Instance;
        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime);
        timerManager.RegisterTimer(timer);
        return timer;
    }

    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public void Cancel()
    {
        if (isDone)
            return;
        // Read before the pause value is cleared: a timer paused at 2 s and then canceled keeps 2.
        timeElapsedBeforeCancel = GetTimeElapsed();
        timeElapsedBeforePause = null;
        // Without this, a Cancel made inside onUpdate on the firing tick would still be followed
        // by onComplete.
        onComplete = null;
        onUpdate = null;
    }

    public void Pause()
    {
        if (isPaused || isDone)
            return;
        timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone)
            return;
        timeElapsedBeforePause = null;
    }

    public float GetTimeElapsed()
    {
        // Tested first so that overshoot is capped: a 5 s timer stepped at 5.2 s reports 5.
        if (isCompleted || GetWorldTime() >= GetFireTime())
            return duration;
        return timeElapsedBeforeCancel ?? timeElapsedBeforePause ?? (GetWorldTime() - startTime);
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    public float GetRatioComplete() => GetTimeElapsed() / duration;

    public float GetRatioRemaining() => GetTimeRemaining() / duration;

    /// <summary>One step of this timer; only the manager calls it.</summary>
    internal void Update()
    {
        // A timer canceled between ticks is still in the manager's list and can get one more step.
        if (isDone)
        {
            onComplete = null;
            onUpdate = null;
            return;
        }
        if (isPaused)
        {
            // The paused span does not count: the cycle's start moves forward with it.
            startTime += GetTimeDelta();
            // Moved on paused ticks too, or the next one would add the same span to startTime
            // again.
            lastUpdateTime = GetWorldTime();
            return;
        }
        lastUpdateTime = GetWorldTime();
        onUpdate?.Invoke(GetTimeElapsed());
        if (GetWorldTime() >= GetFireTime())
        {
            // Runs before isCompleted is set, so a Cancel from inside the callback still takes
            // effect and ends a loop. A loop restarts from the current time: with a duration of 1,
            // firing at 1.2 makes the next due at 2.2.
            onComplete?.Invoke();
            if (isLooped)
                startTime = GetWorldTime();
            else
                isCompleted = true;
        }
    }

    private float GetWorldTime() => usesRealTime ? Time.RealTimeSinceStartup : Time.GameTime;

    private float GetFireTime() => startTime + duration;

    private float GetTimeDelta() => GetWorldTime() - lastUpdateTime;
}
