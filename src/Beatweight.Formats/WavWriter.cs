/*
 * Turns interleaved float samples into a complete WAV file in memory, on disk or in a stream.
 * ToBytes and the path overload of Write both end in the stream overload, which checks its
 * arguments, writes the header, then encodes and writes the samples a block at a time. The data
 * length is worked out before anything is written, so the header is final at once and the stream
 * need not be seekable. Integer formats are scaled and clipped by Quantise; float formats are
 * stored unclipped.
 */
using System.Buffers.Binary;

namespace Beatweight.Formats;

/// <summary>Writes WAV files: 8/16/24/32-bit integer or 32/64-bit float, any rate, 1–8 channels.</summary>
public static class WavWriter
{
    /// <summary>The bytes of a WAV file of <paramref name="interleaved"/> samples in [-1, 1] (clipped there for integer formats).</summary>
    public static byte[] ToBytes(ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Int16)
    {
        using var output = new MemoryStream();
        Write(output, interleaved, channels, sampleRate, format);
        return output.ToArray();
    }

    /// <summary>Writes a WAV file to <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Int16)
    {
        using FileStream file = File.Create(path);
        Write(file, interleaved, channels, sampleRate, format);
    }

    /// <summary>The length of the plain header <see cref="WriteHeader"/> writes.</summary>
    public const int HeaderBytes = 44;

    /// <summary>
    /// The plain 44-byte header of a PCM (or, <paramref name="isFloat"/>, IEEE float) WAV file whose
    /// data of <paramref name="dataBytes"/> follows it, padded to an even length as RIFF asks.
    /// </summary>
    public static void WriteHeader(Span<byte> head, int sampleRate, int channels, bool isFloat, int bytesPerSample, long dataBytes)
    {
        "RIFF"u8.CopyTo(head);
        // The RIFF size leaves out its own 8-byte chunk header but counts the pad byte: 3 data
        // bytes give 36 + 3 + 1 = 40. The data chunk's size below stays 3, without the pad.
        BinaryPrimitives.WriteUInt32LittleEndian(head[4..], (uint)(36 + dataBytes + (dataBytes & 1)));
        "WAVE"u8.CopyTo(head[8..]);
        "fmt "u8.CopyTo(head[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(head[16..], 16);
        // These tags must match FormatFloat and FormatPcm in WavInfo, or the reader rejects the
        // file.
        BinaryPrimitives.WriteUInt16LittleEndian(head[20..], (ushort)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(head[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(head[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(head[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(head[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(head[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(head[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(head[40..], (uint)dataBytes);
    }

    /// <summary>Writes a WAV file to a stream.</summary>
    public static void Write(Stream output, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Int16)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("the samples are not whole frames", nameof(interleaved));
        // Borrows the reader's sample sizes so both sides agree; BytesPerSample looks only at the
        // format, so the zeros don't matter.
        int size = new WavInfo(sampleRate, channels, format, 0, 0, false).BytesPerSample;
        long dataBytes = (long)interleaved.Length * size;
        // Keeps the 32-bit RIFF size from wrapping once 36 header bytes and a pad byte are added.
        if (dataBytes > uint.MaxValue - 44)
            throw new ArgumentException("too long for a WAV file", nameof(interleaved));
        bool isFloat = format is WavSampleFormat.Float32 or WavSampleFormat.Float64;
        Span<byte> head = stackalloc byte[HeaderBytes];
        WriteHeader(head, sampleRate, channels, isFloat, size, dataBytes);
        output.Write(head);

        var block = new byte[4096 * 8];
        // Whole samples only, so none is split between blocks: 24-bit fits 10922 samples, using
        // 32766 of the 32768 bytes.
        int perBlock = block.Length / size;
        for (int from = 0; from < interleaved.Length; from += perBlock)
        {
            ReadOnlySpan<float> part = interleaved.Slice(from, Math.Min(perBlock, interleaved.Length - from));
            Encode(part, block, format);
            output.Write(block, 0, part.Length * size);
        }
        // Only 8-bit and 24-bit data with an odd number of samples can need this pad byte.
        if ((dataBytes & 1) != 0)
            output.WriteByte(0);
    }

    private static void Encode(ReadOnlySpan<float> samples, Span<byte> block, WavSampleFormat format)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // Widened to double because a float cannot hold int.MaxValue exactly, which the 32-bit
            // scaling needs.
            double x = samples[i];
            switch (format)
            {
                case WavSampleFormat.Int8:
                    // 8-bit WAV is unsigned around 128: 1 becomes 255, 0 becomes 128 and -1
                    // becomes 1.
                    block[i] = (byte)(Quantise(x, 127) + 128);
                    break;
                case WavSampleFormat.Int16:
                    BinaryPrimitives.WriteInt16LittleEndian(block[(i * 2)..], (short)Quantise(x, 32767));
                    break;
                case WavSampleFormat.Int24:
                    int v = (int)Quantise(x, 8388607);
                    // Low byte first; the casts drop the sign extension, which WavReader.Decode
                    // restores by shifting.
                    block[i * 3] = (byte)v;
                    block[(i * 3) + 1] = (byte)(v >> 8);
                    block[(i * 3) + 2] = (byte)(v >> 16);
                    break;
                case WavSampleFormat.Int32:
                    BinaryPrimitives.WriteInt32LittleEndian(block[(i * 4)..], (int)Quantise(x, int.MaxValue));
                    break;
                case WavSampleFormat.Float32:
                    BinaryPrimitives.WriteSingleLittleEndian(block[(i * 4)..], samples[i]);
                    break;
                default:
                    BinaryPrimitives.WriteDoubleLittleEndian(block[(i * 8)..], x);
                    break;
            }
        }
    }

    /// <summary>
    /// Scales by the largest positive value, so 1 gives 32767 and -1 gives -32767 in 16 bits; only
    /// input below -1 can reach -32768. Working in long keeps -full - 1 from overflowing when full
    /// is int.MaxValue.
    /// </summary>
    private static long Quantise(double x, long full) => (long)Math.Clamp(Math.Round(x * full), -full - 1, full);
}
