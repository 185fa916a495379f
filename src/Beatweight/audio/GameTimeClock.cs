using Beatweight.Engine;

namespace Beatweight.Audio;

/// <summary>The engine's game time, which the host steps each frame.</summary>
public sealed class GameTimeClock : IMusicClock
{
    public static GameTimeClock Shared { get; } = new();

    public double Seconds => Time.GameTime;
}
