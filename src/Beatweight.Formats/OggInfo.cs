using System.Buffers.Binary;

namespace Beatweight.Formats;

/// <summary>
/// The rate, channels and length of an Ogg Vorbis file, from its identification header and the
/// granule position of its last page: no decoding.
/// </summary>
/// <param name="SampleRate">Samples a second of one channel.</param>
/// <param name="Channels">Channels.</param>
/// <param name="Samples">Samples of one channel the stream plays.</param>
public readonly record struct OggInfo(int SampleRate, int Channels, long Samples)
{
    // The last page of a stream is at most 64 KiB long (255 segments of 255 bytes and its header).
    private const int TailBytes = 65307 + 27;

    /// <summary>Length in seconds.</summary>
    public double Seconds => Samples / (double)SampleRate;

    /// <summary>Whether the bytes begin as an Ogg stream.</summary>
    public static bool IsOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    /// <summary>Reads an Ogg Vorbis file; null when it is not one, or cannot be opened.</summary>
    public static OggInfo? Read(string path) =>
        HeaderFile.Read(path, Read, (OggInfo?)null);

    /// <summary>Reads an Ogg Vorbis file from a seekable stream; null when it is not one.</summary>
    public static OggInfo? Read(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        file.Position = 0;
        var head = new byte[27 + 255 + 30];
        int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (got < 58 || !IsOgg(head) || (head[5] & 2) == 0)
            return null;
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(14));
        int segments = head[26];
        int packet = 27 + segments;
        // The first packet is the identification header: 1, "vorbis", version, channels, rate.
        if (packet + 16 > got || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            return null;
        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12));
        if (channels < 1 || rate <= 0)
            return null;

        long tailStart = Math.Max(0, file.Length - TailBytes);
        var tail = new byte[file.Length - tailStart];
        file.Position = tailStart;
        got = file.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false);
        // The last page of this stream that carries a position holds the stream's sample count.
        for (int i = got - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0)
                continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) != serial)
                continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            if (granule >= 0)
                return new OggInfo(rate, channels, granule);
        }
        return null;
    }
}
