using Beatweight.Formats;

namespace Beatweight.Engine;

/// <summary>Samples already in memory, read as a song: a cut of music on its way to the stream.</summary>
internal sealed class MusicCutReader(float[] samples, int sampleRate, int channels) : AudioReader
{
    private int at;

    /// <inheritdoc/>
    public override int SampleRate => sampleRate;

    /// <inheritdoc/>
    public override int Channels => channels;

    /// <summary>
    /// Reads <paramref name="count"/> frames of <paramref name="reader"/> after skipping
    /// <paramref name="skip"/>; fewer when the song ends first.
    /// </summary>
    public static float[] ReadFrames(AudioReader reader, long skip, long count)
    {
        int ch = reader.Channels;
        if (count * ch > int.MaxValue)
            throw new InvalidDataException("the stretch is too long to play");
        var result = new float[count * ch];
        var block = new float[4096 * ch];
        long frame = 0;
        long kept = 0;
        int got;
        while (kept < count && (got = reader.Read(block)) > 0)
        {
            long begin = Math.Max(frame, skip);
            long end = Math.Min(frame + got, skip + count);
            if (end > begin)
            {
                block.AsSpan((int)((begin - frame) * ch), (int)((end - begin) * ch)).CopyTo(result.AsSpan((int)(kept * ch)));
                kept += end - begin;
            }
            frame += got;
        }
        return kept == count ? result : result[..(int)(kept * ch)];
    }

    /// <inheritdoc/>
    public override int Read(Span<float> interleaved)
    {
        int frames = Math.Min(interleaved.Length / channels, (samples.Length - at) / channels);
        samples.AsSpan(at, frames * channels).CopyTo(interleaved);
        at += frames * channels;
        return frames;
    }
}
