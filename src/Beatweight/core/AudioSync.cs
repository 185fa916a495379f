using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// Where the run stands against the music clock, in milliseconds. Two offsets the calibration
/// screen finds: Audio:OffsetMs, how late the player hears the music beyond what the clock says
/// (found by tapping to it), and Video:OffsetMs, how late the player sees a picture beyond the moment
/// the game shows it (found by bringing a flash and a click together). What is shown of a frame is
/// drawn for the moment the player sees it: the clock, plus the frame's way to the screen and the
/// visual offset, less the audio offset. Sounds go with the music itself, which the audio offset
/// delays alike, so their cue is the clock plus what the mixer holds ahead of what is heard.
/// </summary>
public static class AudioSync
{
    /// <summary>The largest offset taken either way.</summary>
    public const int MaxOffsetMs = 500;

    public const string OffsetKey = "Audio:OffsetMs";

    /// <summary>The setting of the visual offset.</summary>
    public const string VisualOffsetKey = "Video:OffsetMs";

    private static readonly WorldLocal<double> offsetOfWorld = new(static () => 0);
    private static readonly WorldLocal<double> visualOffsetOfWorld = new(static () => 0);

    /// <summary>The audio offset now; read once a frame by the run.</summary>
    public static double OffsetMs
    {
        get => offsetOfWorld.Value;
        internal set => offsetOfWorld.Value = Math.Clamp(value, -MaxOffsetMs, MaxOffsetMs);
    }

    /// <summary>The visual offset now: how late the player's screen shows a picture, beyond the frame's own way to it.</summary>
    public static double VisualOffsetMs
    {
        get => visualOffsetOfWorld.Value;
        internal set => visualOffsetOfWorld.Value = Math.Clamp(value, -MaxOffsetMs, MaxOffsetMs);
    }

    /// <summary>The music position the run's picture shows: the moment the player sees it, against the music as heard.</summary>
    public static double SeenPositionMs(double clockMs) => clockMs + Screen.PresentationMs + VisualOffsetMs - OffsetMs;

    /// <summary>The music position a sound started now sounds with: the clock plus what the mixer holds ahead of it.</summary>
    public static double CuePositionMs(double clockMs, double mixAheadMs) => clockMs + mixAheadMs;
}
