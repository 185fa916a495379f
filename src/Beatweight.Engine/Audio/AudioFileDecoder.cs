using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Decodes a music file (MP3, OGG, WAV, ...) into one mono channel at a chosen rate, for analysis.
/// Works without a window or an audio device. Channels are averaged and the rate is lowered by
/// averaging each output sample's stretch of input (a box filter: enough against aliasing for beat
/// analysis), in one pass over the decoder's buffer, so no full-rate mono copy is ever made.
/// </summary>
public static class AudioFileDecoder
{
    /// <summary>
    /// The file's audio, mono, at <paramref name="rate"/> samples a second, counted from the song's first
    /// sample: an MP3's encoder delay and padding (from its LAME tag) are cut, the time base the music
    /// player plays in. Throws <see cref="InvalidDataException"/> for a file that is not audio
    /// the engine can decode, or that is cut short; <see cref="FileNotFoundException"/> when it is missing.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="rate">Output samples per second.</param>
    /// <param name="sourceSeconds">The decoded length in seconds.</param>
    public static unsafe float[] DecodeMono(string path, int rate, out double sourceSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1000);
        if (!File.Exists(path))
            throw new FileNotFoundException("no such audio file", path);
        CheckWavLength(path);

        Wave wave = Raylib.LoadWave(path);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw new InvalidDataException($"{Path.GetFileName(path)} is not audio that can be decoded");

            // An MP3 decodes with the encoder's delay (and the silent Info frame) before the song and
            // its padding after: cut both, so time 0 is the song's first sample, as the music player plays it.
            int skip = 0;
            // Raylib names it a sample count; it counts frames (one sample of every channel).
            int frames = (int)wave.SampleCount;
            if (path.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) && Mp3Info.Read(path) is Mp3Info info)
            {
                skip = (int)Math.Min(frames, AudioBackend.LeadSamples(info));
                frames -= skip;
                // The padding goes only when the tag's count fits the stream: a file joined from two
                // encodings, or cut, carries a tag that speaks of another length.
                long extra = frames - info.SongSamples;
                if (info.EncoderDelay > 0 && extra >= 0 && extra <= 2 * info.SamplesPerFrame)
                    frames = (int)info.SongSamples;
            }

            sourceSeconds = frames / (double)wave.SampleRate;
            var reader = new FrameReader(wave.Data, (int)wave.SampleSize, (int)wave.Channels);
            return Resample(reader, skip, frames, (int)wave.SampleRate, rate);
        }
        finally
        {
            if (wave.Data != null)
                Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Keeps the native library's own lines (a line for every file it opens) off the output, errors
    /// excepted: the command-line tools print their results there.
    /// </summary>
    public static void QuietNativeLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>Interleaved float samples (<paramref name="channels"/> a frame) as one mono channel at <paramref name="rate"/>.</summary>
    public static unsafe float[] ToMono(ReadOnlySpan<float> interleaved, int channels, int sourceRate, int rate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sourceRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        fixed (float* data = interleaved)
        {
            var reader = new FrameReader(data, 32, channels);
            return Resample(reader, 0, interleaved.Length / channels, sourceRate, rate);
        }
    }

    private static float[] Resample(FrameReader reader, int first, int frames, int sourceRate, int rate)
    {
        double step = sourceRate / (double)rate;
        int count = (int)(frames / step);
        var output = new float[count];
        if (count == 0)
            return output;
        if (step <= 1.0)
        {
            // Raising the rate: straight-line interpolation between neighbouring frames.
            for (int j = 0; j < count; j++)
            {
                double x = j * step;
                int i = (int)x;
                float a = reader.Mono(first + i);
                float b = i + 1 < frames ? reader.Mono(first + i + 1) : a;
                output[j] = (float)(a + (b - a) * (x - i));
            }
            return output;
        }

        // Lowering it: each output sample is the mean of the input it covers, edge frames shared by weight.
        double edge = step;
        double sum = 0;
        int k = 0;
        float scale = (float)(1.0 / step);
        for (int i = 0; i < frames && k < count; i++)
        {
            float x = reader.Mono(first + i);
            if (i + 1 <= edge)
            {
                sum += x;
                continue;
            }
            double part = edge - i;
            sum += x * part;
            output[k++] = (float)(sum * scale);
            sum = x * (1 - part);
            edge += step;
        }
        return output;
    }

    /// <summary>
    /// A WAV file whose data chunk promises more than the file holds is cut short: the decoder would fill
    /// the missing part with whatever memory held.
    /// </summary>
    private static void CheckWavLength(string path)
    {
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return;
        using FileStream file = File.OpenRead(path);
        Span<byte> head = stackalloc byte[12];
        if (file.Read(head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{Path.GetFileName(path)} is not a WAV file");
        Span<byte> chunk = stackalloc byte[8];
        while (file.Read(chunk) == 8)
        {
            long size = BitConverter.ToUInt32(chunk[4..]);
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (file.Position + size > file.Length)
                    throw new InvalidDataException($"{Path.GetFileName(path)} is cut short: its audio data ends early");
                return;
            }
            file.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException($"{Path.GetFileName(path)} has no audio data");
    }

    private readonly unsafe struct FrameReader(void* data, int sampleSize, int channels)
    {
        private readonly void* data = data;
        private readonly int sampleSize = sampleSize;
        private readonly int channels = channels;
        private readonly float average = 1f / channels;

        public float Mono(int frame)
        {
            int at = frame * channels;
            float sum = 0;
            switch (sampleSize)
            {
                case 32:
                    for (int c = 0; c < channels; c++)
                        sum += ((float*)data)[at + c];
                    return sum * average;
                case 16:
                    for (int c = 0; c < channels; c++)
                        sum += ((short*)data)[at + c];
                    return sum * average * (1f / 32768f);
                default:
                    for (int c = 0; c < channels; c++)
                        sum += ((byte*)data)[at + c] - 128;
                    return sum * average * (1f / 128f);
            }
        }
    }
}
