/*
 * Numbers the run states that an OnHandleGameState call passes as its request.
 */
namespace Beatweight.Core;

public enum GameState
{
    None = 0,
    GameReady = 1,
    GameStart = 2,
    GameRunning = 3,
    GameEnd = 4,
    GamePause = 5,
    GameDie = 6,
    GameRevive = 7,
}
