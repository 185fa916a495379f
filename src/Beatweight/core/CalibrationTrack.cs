namespace Beatweight.Core;

/// <summary>
/// Our click track for calibrating (assets/Audio/calibration.mp3, made by tools/SoundForge with the
/// same figures): 120 beats a minute, a count-in of four higher clicks, then sixteen beats to tap on.
/// </summary>
public static class CalibrationTrack
{
    /// <summary>The file under the packaged content root.</summary>
    public const string AssetPath = "Audio/calibration.mp3";

    public const double BeatMs = 500;

    /// <summary>The first click of the count-in, from the song's first sample.</summary>
    public const double FirstClickMs = 1000;

    public const int CountIn = 4;

    public const int Beats = 16;

    /// <summary>Time after the last beat before the result is shown: a late tap on it still counts.</summary>
    public const double TailMs = 700;

    /// <summary>Where counted beat <paramref name="index"/> (0 to <see cref="Beats"/> − 1) lies on the music clock.</summary>
    public static double BeatAtMs(int index) => FirstClickMs + (CountIn + index) * BeatMs;

    /// <summary>The counted beats' times.</summary>
    public static double[] BeatTimes()
    {
        var times = new double[Beats];
        for (int i = 0; i < Beats; i++)
            times[i] = BeatAtMs(i);
        return times;
    }

    /// <summary>When the result is due.</summary>
    public static double EndMs => BeatAtMs(Beats - 1) + TailMs;
}
