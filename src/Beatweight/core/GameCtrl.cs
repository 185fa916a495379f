using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The game's state machine: every requested state is stored first, then its action runs on the
/// run manager. Nothing is refused, so asking for the current state again runs its action again.
/// The run only advances while the state is <see cref="GameState.GameRunning"/>. The run and the
/// music's pause are handed to it (<see cref="Drive"/>); until then a state is stored and does nothing.
/// </summary>
public sealed class GameCtrl : Singleton<GameCtrl>
{
    private GameState state;

    private IRunControl? run;
    private Action pauseMusic = static () => { };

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
                run?.GameReady(1001);
                break;
            case GameState.GameRunning:
                run?.GameStart();
                break;
            case GameState.GameEnd:
                run?.GameEnd();
                break;
            case GameState.GamePause:
                pauseMusic();
                break;
            case GameState.GameDie:
                run?.GameDie();
                break;
            case GameState.GameRevive:
                run?.GameRevive();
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
            run?.OnUpdate();
    }

    /// <summary>The run this machine drives, and what pausing does to the music.</summary>
    public void Drive(IRunControl run, Action pauseMusic)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(pauseMusic);
        this.run = run;
        this.pauseMusic = pauseMusic;
        run.RegisterDelegate(UpdateGameState);
    }

    protected override void Init()
    {
        base.Init();
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.GameState, OnUpdaten);
    }

    public override void Dispose()
    {
    }
}
