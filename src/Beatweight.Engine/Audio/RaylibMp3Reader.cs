using Beatweight.Formats;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Decodes an MP3 file with the native decoder the music streams play it with, a stretch of frames at
/// a time, so a long file is never decoded whole. Each stretch is decoded with a few frames before it
/// (the bit reservoir and the filters' memory reach back that far) and only its own frames are kept:
/// the joined stretches give the same samples as decoding the file in one go.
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

    private readonly FileStream file;
    private readonly List<long> offsets;
    private readonly int samplesPerFrame;
    private readonly int stretch;
    private readonly int channels;
    private readonly int sampleRate;
    private float[] decoded = [];
    private int decodedFrames;
    private int at;
    private int nextFrame;

    private RaylibMp3Reader(FileStream file, Mp3Info info, List<long> offsets, int stretch)
    {
        this.file = file;
        this.offsets = offsets;
        this.stretch = stretch;
        samplesPerFrame = info.SamplesPerFrame;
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
        FileStream file = File.OpenRead(path);
        try
        {
            Mp3Info info = Mp3Info.Read(file) ?? throw new InvalidDataException("not an MP3 file");
            List<long> offsets = Mp3Info.FrameOffsets(file, info.AudioStart, out long end);
            // Past the last frame only tags may follow. A walk that stopped well before the end met
            // damage, which the decoder steps over in its own way: such a file is decoded in one go.
            if (file.Length - end > TrailingTagBytes)
                stretch = int.MaxValue;
            return new RaylibMp3Reader(file, info, offsets, Math.Max(1, stretch));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public override int Read(Span<float> interleaved)
    {
        int written = 0;
        int room = interleaved.Length / channels;
        while (written < room)
        {
            if (at == decodedFrames && !DecodeNext())
                break;
            int n = Math.Min(room - written, decodedFrames - at);
            decoded.AsSpan(at * channels, n * channels).CopyTo(interleaved[(written * channels)..]);
            at += n;
            written += n;
        }
        return written;
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            file.Dispose();
    }

    private unsafe bool DecodeNext()
    {
        int first = nextFrame;
        if (first >= offsets.Count && first > 0)
            return false;
        int last = (int)Math.Min(offsets.Count, (long)first + stretch);
        bool toEnd = last >= offsets.Count;
        int settle = first;
        while (settle > 0 && (first - settle < SettleFrames || offsets[first] - offsets[settle] < SettleBytes))
            settle--;
        long from = first == 0 ? 0 : offsets[settle];
        long to = toEnd ? file.Length : offsets[last];
        nextFrame = toEnd ? offsets.Count + 1 : last;

        var bytes = new byte[to - from];
        file.Position = from;
        file.ReadExactly(bytes);
        Wave wave;
        fixed (byte* data = bytes)
        {
            sbyte* kind = stackalloc sbyte[] { (sbyte)'.', (sbyte)'m', (sbyte)'p', (sbyte)'3', 0 };
            wave = Raylib.LoadWaveFromMemory(kind, data, bytes.Length);
        }
        try
        {
            if (wave.Data == null || wave.Channels != channels)
                throw new InvalidDataException(first == 0 ? "the MP3 audio does not decode" : $"the MP3 audio does not decode past frame {first}");
            int frames = (int)wave.SampleCount;
            // A stretch after the first keeps only its own frames, the last ones the decoder gave:
            // the frames it was settled with come first, and some of them give nothing when the
            // reservoir they point into was not read.
            int keep = first == 0 ? frames : (int)Math.Min(frames, (long)(last - first) * samplesPerFrame);
            if (decoded.Length < keep * channels)
                decoded = new float[keep * channels];
            float* samples = wave.SampleSize == 32 ? (float*)wave.Data : Raylib.LoadWaveSamples(wave);
            try
            {
                new ReadOnlySpan<float>(samples + ((long)(frames - keep) * channels), keep * channels).CopyTo(decoded);
            }
            finally
            {
                if (wave.SampleSize != 32)
                    Raylib.UnloadWaveSamples(samples);
            }
            decodedFrames = keep;
            at = 0;
            return keep > 0 || !toEnd;
        }
        finally
        {
            if (wave.Data != null)
                Raylib.UnloadWave(wave);
        }
    }
}
