namespace Beatweight.Engine;

/// <summary>What a suspended task waits for.</summary>
internal enum TaskWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Waitable,
}
