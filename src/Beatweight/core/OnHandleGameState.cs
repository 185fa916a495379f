namespace Beatweight.Core;

/// <summary>How the run asks the state machine for a new state.</summary>
public delegate void OnHandleGameState(GameState state);
