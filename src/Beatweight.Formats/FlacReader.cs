using System.Buffers.Binary;
using Beatweight.Formats.Flac;

namespace Beatweight.Formats;

/// <summary>
/// Decodes a FLAC file (4–32-bit samples, 1–8 channels, fixed or variable block sizes) a frame at a
/// time. Every frame's checksums are checked: a damaged file is refused, never played as noise.
/// </summary>
public sealed class FlacReader : AudioReader
{
    private readonly Stream file;
    private readonly FlacFrameDecoder frames;
    private int served;
    private long decoded;
    private bool ended;

    private FlacReader(Stream file, FlacInfo info, int maxBlockSize)
    {
        this.file = file;
        Info = info;
        frames = new FlacFrameDecoder(file, info, maxBlockSize);
    }

    /// <summary>The stream's STREAMINFO.</summary>
    public FlacInfo Info { get; }

    /// <inheritdoc/>
    public override int SampleRate => Info.SampleRate;

    /// <inheritdoc/>
    public override int Channels => Info.Channels;

    /// <summary>Opens a FLAC file.</summary>
    /// <exception cref="InvalidDataException">It is not a FLAC file.</exception>
    public static FlacReader Open(string path) => OpenFile(path, Open);

    /// <summary>Reads a FLAC file from a seekable stream, which the reader then owns.</summary>
    /// <exception cref="InvalidDataException">It is not a FLAC file.</exception>
    public static FlacReader Open(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        FlacInfo info = FlacInfo.Read(file) ?? throw new InvalidDataException("not a FLAC file");
        if (info.BitsPerSample < 4)
            throw new InvalidDataException("the FLAC file's samples are of a size no encoder writes");
        // Past STREAMINFO: its largest block size, then every metadata block up to the last.
        file.Position = 0;
        Span<byte> head = stackalloc byte[10];
        long at = Id3v2.Size(head[..file.ReadAtLeast(head, 10, throwOnEndOfStream: false)]) + 4;
        Span<byte> block = stackalloc byte[4];
        int maxBlockSize = 0;
        bool last;
        do
        {
            file.Position = at;
            if (file.ReadAtLeast(block, 4, throwOnEndOfStream: false) != 4)
                throw new InvalidDataException("the FLAC file is cut short inside its tags");
            last = (block[0] & 0x80) != 0;
            int length = (block[1] << 16) | (block[2] << 8) | block[3];
            if (maxBlockSize == 0)
            {
                file.ReadExactly(block);
                maxBlockSize = BinaryPrimitives.ReadUInt16BigEndian(block[2..]);
            }
            at += 4 + length;
        }
        while (!last);
        file.Position = at;
        return new FlacReader(file, info, maxBlockSize);
    }

    /// <inheritdoc/>
    public override int Read(Span<float> interleaved)
    {
        int channels = Info.Channels;
        int done = 0;
        while (done < interleaved.Length / channels && Refill())
        {
            int take = Math.Min(frames.BlockSize - served, (interleaved.Length / channels) - done);
            float scale = 1f / (1L << (frames.BitsPerSample - 1));
            long[][] samples = frames.Samples;
            for (int c = 0; c < channels; c++)
            {
                ReadOnlySpan<long> from = samples[c].AsSpan(served, take);
                int to = (done * channels) + c;
                for (int i = 0; i < from.Length; i++, to += channels)
                    interleaved[to] = from[i] * scale;
            }
            served += take;
            done += take;
        }
        return done;
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> with whole frames of the samples as stored (the file's own
    /// bits a sample) and returns how many frames it wrote; 0 at the end.
    /// </summary>
    internal int ReadSamples(Span<int> interleaved)
    {
        int channels = Info.Channels;
        int done = 0;
        while (done < interleaved.Length / channels && Refill())
        {
            int take = Math.Min(frames.BlockSize - served, (interleaved.Length / channels) - done);
            long[][] samples = frames.Samples;
            for (int c = 0; c < channels; c++)
            {
                ReadOnlySpan<long> from = samples[c].AsSpan(served, take);
                int to = (done * channels) + c;
                for (int i = 0; i < from.Length; i++, to += channels)
                    interleaved[to] = (int)from[i];
            }
            served += take;
            done += take;
        }
        return done;
    }

    // Whether samples of the current frame are left, decoding the next frame when none are.
    private bool Refill()
    {
        while (!ended && served >= frames.BlockSize)
        {
            // Once the stream's promised samples are out, what follows (a tag some taggers append) is not audio.
            if ((Info.Samples > 0 && decoded >= Info.Samples) || !frames.Next())
            {
                ended = true;
            }
            else
            {
                served = 0;
                decoded += frames.BlockSize;
            }
        }
        return !ended;
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            file.Dispose();
    }
}
