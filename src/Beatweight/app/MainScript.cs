using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Net;
using Beatweight.Platform;

namespace Beatweight.App;

/// <summary>
/// The entry component, the first of the game's own code to run when the scene loads: it sets
/// the log switch, resolves the scene context and, on its first frame, readies the first run.
/// </summary>
public sealed class MainScript : Component
{
    /// <summary>The one switch for every log line of the game.</summary>
    public bool ShowLog { get; set; } = true;

    /// <summary>The scene's fixed objects, as the scene definition built them.</summary>
    public required SceneObjects Objects { get; init; }

    protected override void Awake()
    {
        GameObject.MarkSurviveSceneLoad();
        Log.Enabled = ShowLog;
        GameCommons.Init(Objects);
        // The task host of the loaders and the network lives on the game root.
        Objects.Game.AddComponent<RoutineMgr>();
        SocialSdk.Init();
    }

    protected override void Start()
    {
        GameManagers.Start();
        // Songs dropped on the window are looked at after the state machine's tick.
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.MusicDrop, UI.MusicDrop.OnUpdate);
    }
}
