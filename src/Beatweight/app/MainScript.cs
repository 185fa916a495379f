using Beatweight.Core;
using Beatweight.Engine;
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
        GameCommons.AddScript();
        SocialSdk.Init();
    }

    protected override void Start()
    {
        GameCommons.OnStartn();
        // Songs dropped on the window are looked at after the state machine's tick.
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.MusicDrop, UI.MusicDrop.OnUpdate);
    }
}
