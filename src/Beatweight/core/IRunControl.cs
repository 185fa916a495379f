namespace Beatweight.Core;

/// <summary>
/// The run as the state machine drives it: each state's action, the run's frame, and the way the
/// run asks for a new state. The run sits above the state machine and is handed to it by the
/// composition root.
/// </summary>
public interface IRunControl
{
    void GameReady(int id);

    void GameStart();

    void GameEnd();

    void GameDie();

    void GameRevive();

    void OnUpdate();

    void RegisterDelegate(OnHandleGameState callBack);
}
