using Beatweight.Formats;

namespace Beatweight.Analysis;

/// <summary>
/// Decodes a song file into one mono channel at a chosen rate for the analysis, streaming it through
/// the decoder for its kind, so memory holds only the mono result and one block of the file.
/// </summary>
public static class SongDecoder
{
    private const int BlockFrames = 4096;

    /// <summary>
    /// The file's audio, mono, at <paramref name="rate"/> samples a second, counted from the song's
    /// first sample: an MP3's encoder delay, Info frame and padding (from its LAME tag) are cut, the
    /// time base the music player plays in.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="rate">Output samples a second.</param>
    /// <param name="decoders">The decoders to read it with.</param>
    /// <param name="sourceSeconds">The decoded length in seconds.</param>
    /// <exception cref="InvalidDataException">It is not audio of a kind the decoders read, or it is damaged or cut short.</exception>
    /// <exception cref="FileNotFoundException">It is missing.</exception>
    public static float[] DecodeMono(string path, int rate, AudioDecoders decoders, out double sourceSeconds)
    {
        ArgumentNullException.ThrowIfNull(decoders);
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1000);
        if (!File.Exists(path))
            throw new FileNotFoundException("no such audio file", path);
        string name = Path.GetFileName(path);
        AudioFileKind kind = AudioFileInfo.KindOf(path);
        AudioFileInfo? info = AudioFileInfo.Read(path);
        if (kind == AudioFileKind.Unknown || info is null)
            throw new InvalidDataException($"{name} is not audio that can be decoded");

        using AudioReader reader = Open(path, kind, decoders, name);
        int channels = reader.Channels;
        if (channels < 1 || reader.SampleRate < 1)
            throw new InvalidDataException($"{name} is not audio that can be decoded");
        var resampler = new MonoResampler(reader.SampleRate, rate, info.Value.Seconds);
        var block = new float[BlockFrames * channels];
        long skip = info.Value.LeadSamples;
        long decoded = 0;
        while (true)
        {
            int n;
            try
            {
                n = reader.Read(block);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{name}: {e.Message}", e);
            }
            if (n == 0)
                break;
            decoded += n;
            int from = (int)Math.Min(n, skip);
            skip -= from;
            resampler.Push(block.AsSpan(from * channels, (n - from) * channels), channels);
        }
        if (resampler.Frames == 0)
            throw new InvalidDataException($"{name} is not audio that can be decoded");

        long frames = resampler.Frames;
        if (kind == AudioFileKind.Mp3 && Mp3Info.Read(path) is Mp3Info mp3)
        {
            // The padding goes only when the tag's count fits the stream: a file joined from two
            // encodings, or cut, carries a tag that speaks of another length.
            long extra = frames - mp3.SongSamples;
            if (mp3.EncoderDelay > 0 && extra >= 0 && extra <= 2 * mp3.SamplesPerFrame)
                frames = mp3.SongSamples;
        }
        sourceSeconds = frames / (double)reader.SampleRate;
        return resampler.Finish(frames);
    }

    private static AudioReader Open(string path, AudioFileKind kind, AudioDecoders decoders, string name)
    {
        try
        {
            return decoders.Open(path, kind);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
    }
}
