namespace Beatweight.Engine;

/// <summary>
/// The door to a fresh start: ends the current <see cref="World"/> and makes a new one, so the
/// scene, clock, input, queued work, log listeners, trace and every <see cref="WorldLocal{T}"/> of
/// the game (singletons, message subscriptions, frame callbacks, timers) start empty. Whole-game
/// tests call it between runs.
/// </summary>
public static class EngineReset
{
    /// <summary>Drops everything the current world holds by making a new one.</summary>
    public static void ResetAll() => World.Reset();
}
