using System.Buffers.Binary;

namespace Beatweight.Engine;

/// <summary>
/// What an MP3 file says about itself, read from its frame headers and its Xing/Info and LAME tags,
/// without decoding and without a sound device: the silent backend's duration, and the encoder's
/// delay that the song's first sample comes after.
/// </summary>
public sealed class Mp3Info
{
    /// <summary>Samples a decoder emits before the encoder's first sample (the synthesis filter's delay).</summary>
    public const int DecoderDelay = 529;

    private Mp3Info(int sampleRate, int channels, long frames, int samplesPerFrame, int encoderDelay, int padding, bool hasInfoFrame)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        SamplesPerFrame = samplesPerFrame;
        EncoderDelay = encoderDelay;
        Padding = padding;
        HasInfoFrame = hasInfoFrame;
    }

    /// <summary>Samples per second of one channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 or 2.</summary>
    public int Channels { get; }

    /// <summary>Audio frames in the file, not counting a Xing/Info frame.</summary>
    public long Frames { get; }

    /// <summary>1152 for MPEG-1 layer III, 576 for MPEG-2 and 2.5.</summary>
    public int SamplesPerFrame { get; }

    /// <summary>Samples the encoder put before the song (from the LAME tag; 0 without one).</summary>
    public int EncoderDelay { get; }

    /// <summary>Samples the encoder added after the song to fill the last frame (LAME tag; 0 without one).</summary>
    public int Padding { get; }

    /// <summary>Whether the first frame is a Xing/Info frame (silent, carrying the tags).</summary>
    public bool HasInfoFrame { get; }

    /// <summary>Samples of the song itself: every frame's samples less the delay and the padding.</summary>
    public long SongSamples => Math.Max(0, Frames * SamplesPerFrame - EncoderDelay - Padding);

    /// <summary>The song's length in milliseconds.</summary>
    public double DurationMs => SongSamples * 1000.0 / SampleRate;

    /// <summary>Reads a file; null when it holds no MPEG audio frame.</summary>
    public static Mp3Info? Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads the bytes of a whole file; null when they hold no MPEG audio frame.</summary>
    public static Mp3Info? Parse(ReadOnlySpan<byte> data)
    {
        int offset = SkipId3(data);
        int first = FindFrame(data, offset, out FrameHeader header);
        if (first < 0)
            return null;
        int delay = 0;
        int padding = 0;
        bool infoFrame = false;
        long tagFrames = -1;
        int sideInfo = header.Version == 3 ? (header.Channels == 1 ? 17 : 32) : (header.Channels == 1 ? 9 : 17);
        int xing = first + 4 + sideInfo;
        if (header.Layer == 3 && xing + 8 <= data.Length && (data.Slice(xing, 4).SequenceEqual("Xing"u8) || data.Slice(xing, 4).SequenceEqual("Info"u8)))
        {
            infoFrame = true;
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(data[(xing + 4)..]);
            int at = xing + 8;
            if ((flags & 1) != 0 && at + 4 <= data.Length)
            {
                tagFrames = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
                at += 4;
            }
            if ((flags & 2) != 0)
                at += 4;
            if ((flags & 4) != 0)
                at += 100;
            if ((flags & 8) != 0)
                at += 4;
            // The LAME extension: nine bytes of encoder name, then at byte 21 the delay and the
            // padding as two 12-bit numbers.
            if (at + 24 <= data.Length && data.Slice(at, 4).SequenceEqual("LAME"u8))
            {
                delay = (data[at + 21] << 4) | (data[at + 22] >> 4);
                padding = ((data[at + 22] & 0x0F) << 8) | data[at + 23];
            }
        }
        long frames = tagFrames >= 0 ? tagFrames : CountFrames(data, infoFrame ? first + header.Length : first);
        return new Mp3Info(header.SampleRate, header.Channels, frames, header.SamplesPerFrame, delay, padding, infoFrame);
    }

    private static long CountFrames(ReadOnlySpan<byte> data, int offset)
    {
        long frames = 0;
        while (offset + 4 <= data.Length && TryHeader(data[offset..], out FrameHeader header))
        {
            frames++;
            offset += header.Length;
        }
        return frames;
    }

    private static int SkipId3(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || !data[..3].SequenceEqual("ID3"u8))
            return 0;
        int size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        bool footer = (data[5] & 0x10) != 0;
        return 10 + size + (footer ? 10 : 0);
    }

    private static int FindFrame(ReadOnlySpan<byte> data, int offset, out FrameHeader header)
    {
        // A frame counts only when another one follows it where its length says: random bytes
        // that look like a header are common in tags and cover art.
        for (int i = offset; i + 4 <= data.Length; i++)
        {
            if (data[i] != 0xFF || !TryHeader(data[i..], out header))
                continue;
            int next = i + header.Length;
            if (next + 4 > data.Length || TryHeader(data[next..], out _))
                return i;
        }
        header = default;
        return -1;
    }

    private static readonly int[] bitRatesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] bitRatesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] bitRatesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] bitRatesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] bitRatesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] sampleRatesV1 = [44100, 48000, 32000];

    private static bool TryHeader(ReadOnlySpan<byte> b, out FrameHeader header)
    {
        header = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0)
            return false;
        int versionBits = (b[1] >> 3) & 3;
        int layerBits = (b[1] >> 1) & 3;
        int bitRateIndex = b[2] >> 4;
        int rateIndex = (b[2] >> 2) & 3;
        if (versionBits == 1 || layerBits == 0 || bitRateIndex is 0 or 15 || rateIndex == 3)
            return false;
        // 3 = MPEG-1, 2 = MPEG-2, 0 = MPEG-2.5.
        int version = versionBits;
        int layer = 4 - layerBits;
        int sampleRate = sampleRatesV1[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        int kbps = version == 3
            ? layer switch { 1 => bitRatesV1L1[bitRateIndex], 2 => bitRatesV1L2[bitRateIndex], _ => bitRatesV1L3[bitRateIndex] }
            : layer == 1 ? bitRatesV2L1[bitRateIndex] : bitRatesV2L23[bitRateIndex];
        int pad = (b[2] >> 1) & 1;
        int samples = layer == 1 ? 384 : layer == 2 || version == 3 ? 1152 : 576;
        int length = layer == 1
            ? (12 * kbps * 1000 / sampleRate + pad) * 4
            : samples / 8 * kbps * 1000 / sampleRate + pad;
        if (length < 4)
            return false;
        header = new FrameHeader(version, layer, sampleRate, ((b[3] >> 6) & 3) == 3 ? 1 : 2, samples, length);
        return true;
    }

    private readonly record struct FrameHeader(int Version, int Layer, int SampleRate, int Channels, int SamplesPerFrame, int Length);
}
