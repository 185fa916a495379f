using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// How far what the player hears lies behind the music clock, in milliseconds: the setting
/// Audio:OffsetMs, found by the calibration screen. The run puts the character where the music
/// clock says less this offset, so what is seen meets what is heard.
/// </summary>
public static class AudioSync
{
    /// <summary>The largest offset taken either way.</summary>
    public const int MaxOffsetMs = 500;

    public const string OffsetKey = "Audio:OffsetMs";

    private static readonly WorldLocal<double> offsetOfWorld = new(static () => 0);

    /// <summary>The offset now; read once a frame by the run.</summary>
    public static double OffsetMs
    {
        get => offsetOfWorld.Value;
        internal set => offsetOfWorld.Value = Math.Clamp(value, -MaxOffsetMs, MaxOffsetMs);
    }

    /// <summary>The music position the run should follow: the clock's, less the offset.</summary>
    public static double SeenPositionMs(double clockMs) => clockMs - OffsetMs;
}
