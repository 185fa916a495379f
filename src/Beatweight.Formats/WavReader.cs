using System.Buffers.Binary;

namespace Beatweight.Formats;

/// <summary>Reads the audio of a WAV file (8/16/24/32-bit integer or 32/64-bit float, 1–8 channels) a block at a time.</summary>
public sealed class WavReader : AudioReader
{
    private readonly Stream file;
    private readonly WavInfo info;
    private readonly byte[] buffer = new byte[1 << 16];
    private long left;

    private WavReader(Stream file, WavInfo info)
    {
        this.file = file;
        this.info = info;
        left = info.Frames * info.BytesPerSample * info.Channels;
        file.Position = info.DataOffset;
    }

    /// <summary>The file's header.</summary>
    public WavInfo Info => info;

    /// <inheritdoc/>
    public override int SampleRate => info.SampleRate;

    /// <inheritdoc/>
    public override int Channels => info.Channels;

    /// <summary>Opens a WAV file.</summary>
    /// <exception cref="InvalidDataException">It is not a WAV file we read, or its data is cut short.</exception>
    public static WavReader Open(string path) => OpenFile(path, Open);

    /// <summary>Reads a WAV file from a seekable stream, which the reader then owns.</summary>
    /// <exception cref="InvalidDataException">It is not a WAV file we read, or its data is cut short.</exception>
    public static WavReader Open(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        WavInfo info = WavInfo.Read(file) ?? throw new InvalidDataException("not a WAV file of a sample format we read");
        // A data chunk that promises more than the file holds was cut off: refuse it rather than
        // play a song that stops early.
        if (info.CutShort)
            throw new InvalidDataException("the file is cut short: its audio data ends early");
        return new WavReader(file, info);
    }

    /// <inheritdoc/>
    public override int Read(Span<float> interleaved)
    {
        int frameBytes = info.BytesPerSample * info.Channels;
        int frames = (int)Math.Min(Math.Min(interleaved.Length / info.Channels, buffer.Length / frameBytes), left / frameBytes);
        if (frames <= 0)
            return 0;
        int bytes = frames * frameBytes;
        int got = file.ReadAtLeast(buffer.AsSpan(0, bytes), bytes, throwOnEndOfStream: false);
        if (got < bytes)
            throw new InvalidDataException("the file is cut short: its audio data ends early");
        left -= bytes;
        Decode(buffer.AsSpan(0, bytes), interleaved[..(frames * info.Channels)], info.Format);
        return frames;
    }

    /// <summary>Turns stored samples into floats.</summary>
    internal static void Decode(ReadOnlySpan<byte> data, Span<float> output, WavSampleFormat format)
    {
        switch (format)
        {
            case WavSampleFormat.Int8:
                for (int i = 0; i < output.Length; i++)
                    output[i] = (data[i] - 128) * (1f / 128f);
                break;
            case WavSampleFormat.Int16:
                for (int i = 0; i < output.Length; i++)
                    output[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) * (1f / 32768f);
                break;
            case WavSampleFormat.Int24:
                for (int i = 0; i < output.Length; i++)
                {
                    int at = i * 3;
                    int v = (data[at] | (data[at + 1] << 8) | (data[at + 2] << 16)) << 8 >> 8;
                    output[i] = v * (1f / 8388608f);
                }
                break;
            case WavSampleFormat.Int32:
                for (int i = 0; i < output.Length; i++)
                    output[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) * (1.0 / 2147483648.0));
                break;
            case WavSampleFormat.Float32:
                for (int i = 0; i < output.Length; i++)
                    output[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                break;
            default:
                for (int i = 0; i < output.Length; i++)
                    output[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            file.Dispose();
    }
}
