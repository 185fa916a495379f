using Beatweight.Audio;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.Core;

/// <summary>
/// The game's state machine: every requested state is stored first, then its action runs on the
/// run manager. Nothing is refused, so asking for the current state again runs its action again.
/// The run only advances while the state is <see cref="GameState.GameRunning"/>.
/// </summary>
public sealed class GameCtrl : Singleton<GameCtrl>
{
    private GameState state;

    public PlayerManager playerManager = null!;

    /// <summary>The current state. Screens that start or revive a run set it directly, before calling the run manager.</summary>
    public GameState curState
    {
        get => state;
        set
        {
            state = value;
            if (Trace.Enabled)
                Trace.Write("state", ("state", value.ToString()));
        }
    }

    public GameState GameState => curState;

    public void UpdateGameState(GameState state)
    {
        curState = state;
        switch (state)
        {
            case GameState.GameReady:
                playerManager.GameReady(1001);
                break;
            case GameState.GameRunning:
                playerManager.GameStart();
                break;
            case GameState.GameEnd:
                playerManager.GameEnd();
                break;
            case GameState.GamePause:
                NativeAudioMgr.Instance.Pause();
                break;
            case GameState.GameDie:
                playerManager.GameDie();
                break;
            case GameState.GameRevive:
                playerManager.GameRevive();
                break;
            case GameState.None:
            case GameState.GameStart:
            default:
                break;
        }
    }

    public void OnUpdaten()
    {
        if (curState == GameState.GameRunning)
            playerManager.OnUpdate();
    }

    protected override void Init()
    {
        base.Init();
        playerManager = Singleton<PlayerManager>.Instance;
        playerManager.RegisterDelegate(UpdateGameState);
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.GameState, OnUpdaten);
    }

    public override void Dispose()
    {
    }
}
