using System.Buffers.Binary;

namespace Beatweight.Formats;

/// <summary>The rate, channels, sample size and length of a FLAC file, from its STREAMINFO block.</summary>
/// <param name="SampleRate">Samples a second of one channel.</param>
/// <param name="Channels">Channels.</param>
/// <param name="BitsPerSample">Bits of one sample.</param>
/// <param name="Samples">Samples of one channel in the stream (0 when the encoder did not know).</param>
public readonly record struct FlacInfo(int SampleRate, int Channels, int BitsPerSample, long Samples)
{
    /// <summary>Length in seconds.</summary>
    public double Seconds => Samples / (double)SampleRate;

    /// <summary>Whether the bytes (past any ID3v2 tag) begin as a FLAC stream.</summary>
    public static bool IsFlac(ReadOnlySpan<byte> head)
    {
        long at = Id3v2.Size(head);
        return at >= 0 && at + 4 <= head.Length && head.Slice((int)at, 4).SequenceEqual("fLaC"u8);
    }

    /// <summary>Reads a FLAC file; null when it is not one, or cannot be opened.</summary>
    public static FlacInfo? Read(string path) =>
        HeaderFile.Read(path, Read, (FlacInfo?)null);

    /// <summary>Reads a FLAC file from a seekable stream; null when it is not one.</summary>
    public static FlacInfo? Read(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        file.Position = 0;
        Span<byte> head = stackalloc byte[10];
        int got = file.ReadAtLeast(head, 10, throwOnEndOfStream: false);
        long start = Id3v2.Size(head[..got]);
        if (start < 0)
            return null;
        file.Position = start;
        // "fLaC", then the first metadata block, which is always STREAMINFO: a 4-byte block header and 34 bytes.
        Span<byte> block = stackalloc byte[42];
        if (file.ReadAtLeast(block, 42, throwOnEndOfStream: false) != 42 || !block[..4].SequenceEqual("fLaC"u8) || (block[4] & 0x7F) != 0)
            return null;
        ReadOnlySpan<byte> info = block[8..];
        ulong packed = BinaryPrimitives.ReadUInt64BigEndian(info[10..]);
        int rate = (int)(packed >> 44);
        int channels = (int)((packed >> 41) & 7) + 1;
        int bits = (int)((packed >> 36) & 31) + 1;
        long samples = (long)(packed & 0xF_FFFF_FFFFUL);
        return rate > 0 ? new FlacInfo(rate, channels, bits, samples) : null;
    }
}
