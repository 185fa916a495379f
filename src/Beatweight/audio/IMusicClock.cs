namespace Beatweight.Audio;

/// <summary>
/// Where the music player's stand-in reads the passing of time: the engine's game time in the game,
/// a hand-stepped clock in tests that need the music somewhere particular.
/// </summary>
public interface IMusicClock
{
    /// <summary>Seconds since some fixed moment; never runs backwards.</summary>
    double Seconds { get; }
}
