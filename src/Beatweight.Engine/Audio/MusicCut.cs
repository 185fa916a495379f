namespace Beatweight.Engine;

/// <summary>
/// A stretch of a song played as a music stream of its own: the song from <paramref name="StartMs"/> to
/// <paramref name="EndMs"/> (clipped to the file), played at <paramref name="Speed"/> of its tempo with
/// its pitch kept. The stream's position p (milliseconds of what is heard) is song time
/// <see cref="SongMs"/> = start + p × speed, which is what the run follows.
/// </summary>
public readonly record struct MusicCut(double StartMs, double EndMs, float Speed)
{
    /// <summary>The speeds the music can be slowed to, fastest first.</summary>
    public static IReadOnlyList<float> Speeds { get; } = [1f, 0.75f, 0.5f];

    /// <summary>Song time, milliseconds, at <paramref name="positionMs"/> of the cut's stream.</summary>
    public double SongMs(double positionMs) => StartMs + (positionMs * Speed);

    /// <summary>Sample frames of the cut's stream made of <paramref name="frames"/> frames of the song: exactly the slowed length.</summary>
    public static long StretchedFrames(long frames, float speed) => (long)Math.Round(frames / (double)speed);

    /// <summary>The song's frames the cut takes from a file of <paramref name="fileFrames"/> at <paramref name="rate"/>.</summary>
    public (long First, long Count) Frames(int rate, long fileFrames)
    {
        long first = Math.Clamp((long)Math.Round(StartMs * rate / 1000.0), 0, fileFrames);
        long last = Math.Clamp((long)Math.Round(EndMs * rate / 1000.0), first, fileFrames);
        return (first, last - first);
    }
}
