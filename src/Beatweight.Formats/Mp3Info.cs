using System.Buffers.Binary;

namespace Beatweight.Formats;

/// <summary>
/// What an MP3 file says about itself, read from its frame headers and its Xing/Info and LAME tags,
/// without decoding: its length, and the samples a decoder gives before the song's first one.
/// </summary>
public sealed class Mp3Info
{
    /// <summary>Samples a decoder emits before the encoder's first sample (the synthesis filter's delay).</summary>
    public const int DecoderDelay = 529;

    // Enough of the audio's start to hold the first frames and the Xing/Info frame with its LAME tag.
    private const int HeadBytes = 64 * 1024;

    private Mp3Info(int sampleRate, int channels, long frames, int samplesPerFrame, int encoderDelay, int padding, bool hasInfoFrame, long audioStart)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        SamplesPerFrame = samplesPerFrame;
        EncoderDelay = encoderDelay;
        Padding = padding;
        HasInfoFrame = hasInfoFrame;
        AudioStart = audioStart;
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

    /// <summary>Where the first frame starts, past any ID3v2 tag.</summary>
    public long AudioStart { get; }

    /// <summary>Samples of the song itself: every frame's samples less the delay and the padding.</summary>
    public long SongSamples => Math.Max(0, Frames * SamplesPerFrame - EncoderDelay - Padding);

    /// <summary>The song's length in milliseconds.</summary>
    public double DurationMs => SongSamples * 1000.0 / SampleRate;

    /// <summary>
    /// Samples a decoder emits before the song's first one: the encoder's delay from the LAME tag plus
    /// the decoder's own, and the silent Xing/Info frame, which decoders turn into samples like any
    /// other frame. Position 0 of the song is the sample after them.
    /// </summary>
    public long LeadSamples => (HasInfoFrame ? SamplesPerFrame : 0) + (EncoderDelay > 0 ? EncoderDelay + DecoderDelay : 0);

    /// <summary>Reads a file without loading it whole; null when it holds no MPEG audio frame or cannot be read.</summary>
    public static Mp3Info? Read(string path) =>
        HeaderFile.Read(path, Read, (Mp3Info?)null);

    /// <summary>Reads a seekable stream from its start; null when it holds no MPEG audio frame.</summary>
    public static Mp3Info? Read(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var head = new byte[10];
        file.Position = 0;
        int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        long start = Id3v2.Size(head.AsSpan(0, got));
        if (start < 0)
            return null;
        var audio = new byte[(int)Math.Min(HeadBytes, Math.Max(0, file.Length - start))];
        file.Position = start;
        got = file.ReadAtLeast(audio, audio.Length, throwOnEndOfStream: false);
        return Parse(audio.AsSpan(0, got), start, offset => CountFrames(file, start + offset));
    }

    /// <summary>Reads the bytes of a whole file; null when they hold no MPEG audio frame.</summary>
    public static Mp3Info? Parse(ReadOnlySpan<byte> data)
    {
        long start = Id3v2.Size(data);
        if (start < 0 || start > data.Length)
            return null;
        byte[] copy = data.ToArray();
        return Parse(data[(int)start..], start, offset => CountFrames(copy.AsSpan((int)(start + offset))));
    }

    /// <summary>
    /// Whether the bytes begin like an MP3 file: an optional ID3v2 tag, then a layer III frame header,
    /// and a second one right after the first frame where the bytes are long enough to hold it. Tells
    /// an MP3 file from an error page or another kind of audio.
    /// </summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> data)
    {
        long at = Id3v2.Size(data);
        if (at < 0 || at >= data.Length)
            return false;
        ReadOnlySpan<byte> audio = data[(int)at..];
        if (!Mp3FrameHeader.TryRead(audio, out Mp3FrameHeader header) || header.Layer != 3)
            return false;
        return header.Length + 4 > audio.Length || Mp3FrameHeader.TryRead(audio[header.Length..], out _);
    }

    private static Mp3Info? Parse(ReadOnlySpan<byte> audio, long audioStart, Func<int, long> countFrom)
    {
        int first = FindFrame(audio, out Mp3FrameHeader header);
        if (first < 0)
            return null;
        int delay = 0;
        int padding = 0;
        bool infoFrame = false;
        long tagFrames = -1;
        int sideInfo = header.Version == 3 ? (header.Channels == 1 ? 17 : 32) : (header.Channels == 1 ? 9 : 17);
        int xing = first + 4 + sideInfo;
        if (header.Layer == 3 && xing + 8 <= audio.Length && (audio.Slice(xing, 4).SequenceEqual("Xing"u8) || audio.Slice(xing, 4).SequenceEqual("Info"u8)))
        {
            infoFrame = true;
            uint flags = BinaryPrimitives.ReadUInt32BigEndian(audio[(xing + 4)..]);
            int at = xing + 8;
            if ((flags & 1) != 0 && at + 4 <= audio.Length)
            {
                tagFrames = BinaryPrimitives.ReadUInt32BigEndian(audio[at..]);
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
            if (at + 24 <= audio.Length && audio.Slice(at, 4).SequenceEqual("LAME"u8))
            {
                delay = (audio[at + 21] << 4) | (audio[at + 22] >> 4);
                padding = ((audio[at + 22] & 0x0F) << 8) | audio[at + 23];
            }
        }
        long frames = tagFrames >= 0 ? tagFrames : countFrom(infoFrame ? first + header.Length : first);
        return new Mp3Info(header.SampleRate, header.Channels, frames, header.SamplesPerFrame, delay, padding, infoFrame, audioStart + first);
    }

    /// <summary>
    /// Walks the whole of a file frame by frame from its first frame, as a decoder would play it:
    /// what a cut-off download, a page of text after a few frames or a frame count that the file
    /// does not hold looks like.
    /// </summary>
    public static Mp3Walk Walk(ReadOnlySpan<byte> data)
    {
        long start = Id3v2.Size(data);
        if (start < 0 || start >= data.Length || !Mp3FrameHeader.TryRead(data[(int)start..], out Mp3FrameHeader first))
            return new Mp3Walk(false, 0, -1, 0, data.Length, false);
        int offset = (int)start;
        Mp3Info? info = Parse(data);
        bool infoFrame = info is { HasInfoFrame: true } && info.AudioStart == offset;
        long declared = infoFrame ? DeclaredFrameCount(data, offset, first) : -1;
        int at = infoFrame ? offset + first.Length : offset;
        long frames = 0;
        while (Mp3FrameHeader.TryRead(data[at..], out Mp3FrameHeader header) && at + header.Length <= data.Length)
        {
            frames++;
            at += header.Length;
        }
        ReadOnlySpan<byte> rest = data[at..];
        long stray = rest.Length - TagBytesAtEnd(rest);
        bool cutFrame = stray > 0 && (rest.Length < 4
            ? rest[0] == 0xFF && (rest.Length < 2 || (rest[1] & 0xE0) == 0xE0)
            : Mp3FrameHeader.TryRead(rest, out Mp3FrameHeader last) && at + last.Length > data.Length);
        double duration = 0;
        if (info is not null)
            duration = Math.Max(0, frames * info.SamplesPerFrame - info.EncoderDelay - info.Padding) * 1000.0 / info.SampleRate;
        return new Mp3Walk(true, frames, declared, duration, stray, cutFrame);
    }

    // The frame count of a Xing/Info frame that has one, else -1.
    private static long DeclaredFrameCount(ReadOnlySpan<byte> data, int first, Mp3FrameHeader header)
    {
        int sideInfo = header.Version == 3 ? (header.Channels == 1 ? 17 : 32) : (header.Channels == 1 ? 9 : 17);
        int xing = first + 4 + sideInfo;
        if (xing + 12 > data.Length)
            return -1;
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(data[(xing + 4)..]);
        return (flags & 1) != 0 ? BinaryPrimitives.ReadUInt32BigEndian(data[(xing + 8)..]) : -1;
    }

    // What the end of a file may hold after its frames: an APE tag, then an ID3v1 tag; all of it or nothing.
    private static int TagBytesAtEnd(ReadOnlySpan<byte> rest)
    {
        int tags = 0;
        if (rest.Length >= 128 && rest[^128..].StartsWith("TAG"u8))
            tags = 128;
        ReadOnlySpan<byte> before = rest[..^tags];
        if (before.Length >= 32 && before[^32..].StartsWith("APETAGEX"u8))
        {
            // The footer's size counts the items and the footer, not a header in front of them.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(before[(before.Length - 32 + 12)..]);
            bool header = (BinaryPrimitives.ReadUInt32LittleEndian(before[(before.Length - 32 + 20)..]) & 0x80000000) != 0;
            if (size + (header ? 32 : 0) == before.Length)
                return rest.Length;
        }
        return tags == rest.Length || before.Length == 0 ? rest.Length : tags;
    }

    private static long CountFrames(ReadOnlySpan<byte> data)
    {
        long frames = 0;
        int offset = 0;
        // A cut last frame runs past the end: the walk stops there instead of slicing beyond it.
        while (offset < data.Length && Mp3FrameHeader.TryRead(data[offset..], out Mp3FrameHeader header))
        {
            frames++;
            offset += header.Length;
        }
        return frames;
    }

    /// <summary>
    /// Where each frame starts, walking the headers from <paramref name="start"/> through a window of
    /// the file, so a long file is never held whole. The walk stops at anything that is not a frame
    /// header; <paramref name="end"/> is where it stopped.
    /// </summary>
    public static List<long> FrameOffsets(Stream file, long start, out long end)
    {
        var offsets = new List<long>();
        end = Walk(file, start, offsets, out _);
        return offsets;
    }

    private static long CountFrames(Stream file, long position)
    {
        Walk(file, position, null, out long frames);
        return frames;
    }

    private static long Walk(Stream file, long position, List<long>? offsets, out long frames)
    {
        ArgumentNullException.ThrowIfNull(file);
        var window = new byte[1 << 16];
        long windowStart = 0;
        int windowLength = 0;
        frames = 0;
        while (true)
        {
            if (position < windowStart || position + 4 > windowStart + windowLength)
            {
                file.Position = position;
                windowStart = position;
                windowLength = file.ReadAtLeast(window, window.Length, throwOnEndOfStream: false);
                if (windowLength < 4)
                    break;
            }
            if (!Mp3FrameHeader.TryRead(window.AsSpan((int)(position - windowStart), 4), out Mp3FrameHeader header))
                break;
            offsets?.Add(position);
            frames++;
            position += header.Length;
        }
        return position;
    }

    private static int FindFrame(ReadOnlySpan<byte> data, out Mp3FrameHeader header)
    {
        // A frame counts only when another one follows it where its length says: random bytes
        // that look like a header are common in tags and cover art.
        for (int i = 0; i + 4 <= data.Length; i++)
        {
            if (data[i] != 0xFF || !Mp3FrameHeader.TryRead(data[i..], out header))
                continue;
            int next = i + header.Length;
            if (next + 4 > data.Length || Mp3FrameHeader.TryRead(data[next..], out _))
                return i;
        }
        header = default;
        return -1;
    }
}
