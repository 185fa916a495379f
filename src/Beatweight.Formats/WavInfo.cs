using System.Buffers.Binary;

namespace Beatweight.Formats;

/// <summary>The format and length of a RIFF WAV file, read from its chunks without reading its audio.</summary>
/// <param name="SampleRate">Samples a second of one channel.</param>
/// <param name="Channels">Channels, interleaved.</param>
/// <param name="Format">How a sample is stored.</param>
/// <param name="DataOffset">Where the audio data starts in the file.</param>
/// <param name="DataBytes">Bytes of audio data the file holds (no more than the file has).</param>
/// <param name="CutShort">Whether the data chunk promises more than the file holds.</param>
public readonly record struct WavInfo(int SampleRate, int Channels, WavSampleFormat Format, long DataOffset, long DataBytes, bool CutShort)
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Bytes of one sample of one channel.</summary>
    public int BytesPerSample => Format switch
    {
        WavSampleFormat.Int8 => 1,
        WavSampleFormat.Int16 => 2,
        WavSampleFormat.Int24 => 3,
        WavSampleFormat.Float64 => 8,
        _ => 4,
    };

    /// <summary>Whole frames (a sample of every channel) in the data.</summary>
    public long Frames => DataBytes / (BytesPerSample * Channels);

    /// <summary>Length in seconds.</summary>
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Whether the bytes begin as a RIFF WAVE file.</summary>
    public static bool IsWav(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8);

    /// <summary>Reads the header of a WAV file; null when it is not one we can read, or cannot be opened.</summary>
    public static WavInfo? Read(string path) =>
        HeaderFile.Read(path, Read, (WavInfo?)null);

    /// <summary>Reads the header of a WAV file from a seekable stream's start; null when it is not one we can read.</summary>
    public static WavInfo? Read(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        file.Position = 0;
        Span<byte> head = stackalloc byte[12];
        if (file.ReadAtLeast(head, 12, throwOnEndOfStream: false) != 12 || !IsWav(head))
            return null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        WavSampleFormat? format = null;
        int rate = 0;
        int channels = 0;
        while (file.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long next = file.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                int got = file.ReadAtLeast(fmt, (int)Math.Min(size, 40), throwOnEndOfStream: false);
                if (got < 16)
                    return null;
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible header names the real format in the first two bytes of its sub-format.
                if (tag == FormatExtensible && got >= 26)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                format = (tag, bits) switch
                {
                    (FormatPcm, 8) => WavSampleFormat.Int8,
                    (FormatPcm, 16) => WavSampleFormat.Int16,
                    (FormatPcm, 24) => WavSampleFormat.Int24,
                    (FormatPcm, 32) => WavSampleFormat.Int32,
                    (FormatFloat, 32) => WavSampleFormat.Float32,
                    (FormatFloat, 64) => WavSampleFormat.Float64,
                    _ => null,
                };
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not WavSampleFormat f || rate <= 0 || channels is < 1 or > 8)
                    return null;
                long held = Math.Max(0, file.Length - file.Position);
                return new WavInfo(rate, channels, f, file.Position, Math.Min(size, held), size > held);
            }
            file.Position = next;
        }
        return null;
    }
}
