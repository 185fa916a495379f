using System.Buffers;
using Beatweight.Formats;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Decodes an MP3 file with the native decoder the music streams play it with, a stretch of frames at
/// a time, so a long file is never decoded whole. Each stretch is decoded with a few frames before it
/// (the bit reservoir and the filters' memory reach back that far) and only its own frames are kept:
/// the joined stretches give the same samples as decoding the file in one go. Being independent, the
/// next few stretches are decoded on workers while the reader hands out the current one.
/// </summary>
public sealed class RaylibMp3Reader : AudioReader
{
    /// <summary>Frames decoded in one stretch (about 27 seconds at 44.1 kHz).</summary>
    internal const int DefaultStretch = 1024;

    // Frames before a stretch that settle the decoder: at least this many, and at least enough bytes
    // for the reservoir, which reaches back 511 bytes.
    private const int SettleFrames = 4;
    private const int SettleBytes = 2048;

    // ID3v1, APE and Lyrics tags after the audio stay well under this.
    private const int TrailingTagBytes = 32 * 1024;

    private readonly SafeFileHandle file;
    private readonly List<Stretch> stretches;
    private readonly Queue<Task<(float[] Samples, int Length)>> ahead = new();
    private readonly int lookahead = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
    private readonly int channels;
    private readonly int sampleRate;
    // The stretch being handed out, in a buffer rented from the pool (longer than its samples).
    private float[] decoded = [];
    private int decodedLength;
    private int at;
    private int next;

    private RaylibMp3Reader(SafeFileHandle file, Mp3Info info, List<Stretch> stretches)
    {
        this.file = file;
        this.stretches = stretches;
        channels = info.Channels;
        sampleRate = info.SampleRate;
    }

    /// <inheritdoc/>
    public override int SampleRate => sampleRate;

    /// <inheritdoc/>
    public override int Channels => channels;

    /// <summary>Opens an MP3 file.</summary>
    /// <exception cref="InvalidDataException">It holds no MPEG audio.</exception>
    public static RaylibMp3Reader Open(string path) => Open(path, DefaultStretch);

    /// <summary>Opens an MP3 file to be decoded <paramref name="stretch"/> frames at a time (tests use short stretches).</summary>
    internal static RaylibMp3Reader Open(string path, int stretch)
    {
        Mp3Info info;
        List<long> offsets;
        long end;
        long length;
        using (FileStream stream = File.OpenRead(path))
        {
            info = Mp3Info.Read(stream) ?? throw new InvalidDataException("not an MP3 file");
            offsets = Mp3Info.FrameOffsets(stream, info.AudioStart, out end);
            length = stream.Length;
        }
        // Past the last frame only tags may follow. A walk that stopped well before the end met
        // damage, which the decoder steps over in its own way: such a file is decoded in one go.
        if (length - end > TrailingTagBytes)
            stretch = int.MaxValue;
        return new RaylibMp3Reader(File.OpenHandle(path), info, Plan(offsets, length, Math.Max(1, stretch), info.SamplesPerFrame));
    }

    /// <inheritdoc/>
    public override int Read(Span<float> interleaved)
    {
        int written = 0;
        int room = interleaved.Length / channels;
        while (written < room)
        {
            if (at * channels == decodedLength && !TakeNext())
                break;
            int n = Math.Min(room - written, (decodedLength / channels) - at);
            decoded.AsSpan(at * channels, n * channels).CopyTo(interleaved[(written * channels)..]);
            at += n;
            written += n;
        }
        return written;
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        // Workers still reading the file finish before it closes; what they found no longer matters.
        foreach (Task<(float[] Samples, int Length)> task in ahead)
        {
            try
            {
                ArrayPool<float>.Shared.Return(task.Result.Samples);
            }
            catch (AggregateException)
            {
            }
        }
        ahead.Clear();
        Release();
        file.Dispose();
    }

    // The stretches of the file: each keeps its own frames; the first runs from the file's start
    // (tags and Info frame included, as a whole decode reads them), the last to the file's end.
    private static List<Stretch> Plan(List<long> offsets, long length, int stretch, int samplesPerFrame)
    {
        var plan = new List<Stretch>();
        for (int first = 0; first == 0 || first < offsets.Count; first += stretch)
        {
            int last = (int)Math.Min(offsets.Count, (long)first + stretch);
            int settle = first;
            while (settle > 0 && (first - settle < SettleFrames || offsets[first] - offsets[settle] < SettleBytes))
                settle--;
            long from = first == 0 ? 0 : offsets[settle];
            long to = last >= offsets.Count ? length : offsets[last];
            plan.Add(new Stretch(first, from, to, first == 0 ? -1 : (long)(last - first) * samplesPerFrame));
            if (last >= offsets.Count)
                break;
        }
        return plan;
    }

    private bool TakeNext()
    {
        while (ahead.Count < lookahead && next < stretches.Count)
        {
            Stretch s = stretches[next++];
            ahead.Enqueue(Task.Run(() => Decode(s)));
        }
        Release();
        if (ahead.Count == 0)
            return false;
        (decoded, decodedLength) = ahead.Dequeue().GetAwaiter().GetResult();
        return true;
    }

    private void Release()
    {
        if (decoded.Length > 0)
            ArrayPool<float>.Shared.Return(decoded);
        decoded = [];
        decodedLength = 0;
        at = 0;
    }

    private unsafe (float[] Samples, int Length) Decode(Stretch s)
    {
        var bytes = new byte[s.To - s.From];
        int got = RandomAccess.Read(file, bytes, s.From);
        if (got < bytes.Length)
            throw new InvalidDataException("the MP3 file changed while it was read");
        Wave wave;
        fixed (byte* data = bytes)
        {
            sbyte* kind = stackalloc sbyte[] { (sbyte)'.', (sbyte)'m', (sbyte)'p', (sbyte)'3', 0 };
            wave = Raylib.LoadWaveFromMemory(kind, data, bytes.Length);
        }
        try
        {
            if (wave.Data == null || wave.Channels != channels)
                throw new InvalidDataException(s.First == 0 ? "the MP3 audio does not decode" : $"the MP3 audio does not decode past frame {s.First}");
            long frames = wave.SampleCount;
            // A stretch after the first keeps only its own frames, the last ones the decoder gave:
            // the frames it was settled with come first, and some of them give nothing when the
            // reservoir they point into was not read.
            long keep = s.Keep < 0 ? frames : Math.Min(frames, s.Keep);
            int length = (int)(keep * channels);
            float[] samples = ArrayPool<float>.Shared.Rent(Math.Max(1, length));
            float* all = wave.SampleSize == 32 ? (float*)wave.Data : Raylib.LoadWaveSamples(wave);
            try
            {
                new ReadOnlySpan<float>(all + ((frames - keep) * channels), length).CopyTo(samples);
            }
            finally
            {
                if (wave.SampleSize != 32)
                    Raylib.UnloadWaveSamples(all);
            }
            return (samples, length);
        }
        finally
        {
            if (wave.Data != null)
                Raylib.UnloadWave(wave);
        }
    }

    /// <summary>One stretch: its first own frame, its bytes, and how many frames of its output are its own (-1: all).</summary>
    private readonly record struct Stretch(int First, long From, long To, long Keep);
}
