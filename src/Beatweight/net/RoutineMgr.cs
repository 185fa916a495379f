using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// Host of the game's resumable tasks, on the "Game" object.
/// TODO: the tasks themselves (address test, server time, downloads, decodes) arrive with the downloads.
/// </summary>
public sealed class RoutineMgr : Component
{
    private static readonly WorldLocal<RoutineMgr?> instanceOfWorld = new(static () => null);

    public static RoutineMgr? Instance
    {
        get => instanceOfWorld.Value;
        private set => instanceOfWorld.Value = value;
    }

    protected override void Awake() => Instance = this;
}
