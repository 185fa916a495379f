namespace Beatweight.Core;

/// <summary>Steps every running timer once a frame, and drops the ones that are done.</summary>
public sealed class TimerManager : Singleton<TimerManager>
{
    private List<Timer> timerList = [];
    private List<Timer> addTimerList = [];

    /// <summary>Timers being stepped, then the ones waiting to join on the next tick.</summary>
    public int Count => timerList.Count + addTimerList.Count;

    // Not checked for repeats: a timer handed over twice is stepped twice a tick.
    public void RegisterTimer(Timer timer) => addTimerList.Add(timer);

    public void CancelAllTimers()
    {
        foreach (Timer timer in timerList)
            timer.Cancel();
        timerList.Clear();
        addTimerList.Clear();
    }

    public void PauseAllTimers()
    {
        foreach (Timer timer in timerList)
            timer.Pause();
    }

    public void ResumeAllTimers()
    {
        foreach (Timer timer in timerList)
            timer.Resume();
    }

    public void Update()
    {
        if (addTimerList.Count > 0)
        {
            timerList.AddRange(addTimerList);
            addTimerList.Clear();
        }
        // The count is read again each step: a callback that cancels everything ends the walk.
        for (int i = 0; i < timerList.Count; i++)
            timerList[i].Update();
        for (int i = timerList.Count - 1; i >= 0; i--)
        {
            if (timerList[i].isDone)
                timerList.RemoveAt(i);
        }
    }

    protected override void Init()
    {
        base.Init();
        timerList = [];
        addTimerList = [];
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.Timers, Update);
    }

    public override void Dispose()
    {
        timerList.Clear();
        addTimerList.Clear();
    }
}
