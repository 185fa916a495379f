using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// Host of the game's resumable tasks, on the "Game" object.
/// TODO: the tasks themselves (address test, server time, downloads, decodes) arrive with the downloads.
/// </summary>
public sealed class RoutineMgr : Component
{
    public static RoutineMgr? Instance { get; private set; }

    static RoutineMgr() => EngineReset.Register(static () => Instance = null);

    protected override void Awake() => Instance = this;
}
