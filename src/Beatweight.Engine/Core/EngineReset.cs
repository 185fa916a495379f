namespace Beatweight.Engine;

/// <summary>
/// The one reset that returns the whole process to a fresh start: scene, clock, input, log
/// listeners, queued work, and every static the game registered here (singletons, message
/// subscriptions, frame callbacks, timers). Whole-game tests call it between runs.
/// </summary>
public static class EngineReset
{
    private static readonly List<Action> hooks = [];

    /// <summary>Adds a reset of some static state. Register once per piece of state (a static constructor fits).</summary>
    public static void Register(Action reset)
    {
        lock (hooks)
            hooks.Add(reset);
    }

    /// <summary>Drops everything the process holds.</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (hooks)
            copy = [.. hooks];
        foreach (Action hook in copy)
            hook();
        Scene.Reset();
        EngineSystems.Reset();
        Time.Reset();
        Input.Reset();
        MainThread.Reset();
        Prefs.Reset();
        Log.Reset();
        Trace.Reset();
        RenderSettings.Reset();
    }
}
