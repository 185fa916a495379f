using System.Buffers.Binary;
using System.Numerics;

namespace Beatweight.Formats.Flac;

/// <summary>
/// Reads a FLAC stream bit by bit, most significant first. A frame's bytes stay in the buffer from
/// <see cref="Mark"/> on, so its checksums can be taken over them once it is read; the buffer grows
/// for a frame larger than it, and is never the whole file.
/// </summary>
internal sealed class FlacBitReader
{
    // Zeros kept past the data so a 64-bit look-ahead never runs off the array.
    private const int Slack = 8;

    private readonly Stream stream;
    private byte[] buffer = new byte[(1 << 16) + Slack];
    private int length;
    private long bit;
    private bool ended;

    public FlacBitReader(Stream stream) => this.stream = stream;

    /// <summary>Bytes read since <see cref="Mark"/>, counting a byte begun.</summary>
    public int BytePosition => (int)((bit + 7) >> 3);

    /// <summary>Whether the reader has read past the stream's end.</summary>
    public bool Overran => bit > (long)length << 3;

    /// <summary>Starts a frame at the current (byte-aligned) place: bytes before it are let go.</summary>
    public void Mark()
    {
        int at = (int)(bit >> 3);
        if (at > 0)
        {
            Buffer.BlockCopy(buffer, at, buffer, 0, length - at);
            length -= at;
            Array.Clear(buffer, length, Slack);
            bit -= (long)at << 3;
        }
    }

    /// <summary>Whether no byte is left at the current place.</summary>
    public bool AtEnd()
    {
        Fill(1);
        return (bit >> 3) >= length;
    }

    /// <summary>The marked frame's bytes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public ReadOnlySpan<byte> Marked(int from, int to) => buffer.AsSpan(from, to - from);

    public void AlignToByte() => bit = (bit + 7) & ~7L;

    /// <summary>The next <paramref name="count"/> bits (0–56) as an unsigned number.</summary>
    public ulong Bits(int count)
    {
        if (count == 0)
            return 0;
        int at = (int)(bit >> 3);
        if (at + Slack > length)
            at = Fill(Slack);
        ulong window = BinaryPrimitives.ReadUInt64BigEndian(buffer.AsSpan(at)) << (int)(bit & 7);
        bit += count;
        return window >> (64 - count);
    }

    /// <summary>The next <paramref name="count"/> bits (0–56) as a two's-complement number.</summary>
    public long SignedBits(int count)
    {
        if (count == 0)
            return 0;
        long v = (long)Bits(count);
        return v << (64 - count) >> (64 - count);
    }

    /// <summary>Zeros up to the next one bit, which is read too.</summary>
    public long Unary()
    {
        long zeros = 0;
        while (true)
        {
            int at = (int)(bit >> 3);
            if (at + Slack > length)
                at = Fill(Slack);
            ulong window = BinaryPrimitives.ReadUInt64BigEndian(buffer.AsSpan(at)) << (int)(bit & 7);
            // The top 57 bits of the window are real (at most 7 were shifted out).
            window &= ~0x7FUL;
            if (window != 0)
            {
                int lead = BitOperations.LeadingZeroCount(window);
                bit += lead + 1;
                return zeros + lead;
            }
            bit += 57;
            zeros += 57;
            if (Overran)
                throw new InvalidDataException("the FLAC audio is damaged: it ends inside a coded number");
        }
    }

    /// <summary>Reads <paramref name="values"/>.Length Rice-coded signed numbers with parameter <paramref name="parameter"/>.</summary>
    public void Rice(Span<long> values, int parameter)
    {
        byte[] data = buffer;
        for (int i = 0; i < values.Length; i++)
        {
            int at = (int)(bit >> 3);
            if (at + Slack > length)
            {
                at = Fill(Slack);
                data = buffer;
            }
            ulong window = BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(at)) << (int)(bit & 7);
            int lead = BitOperations.LeadingZeroCount(window);
            ulong u;
            if (lead + 1 + parameter <= 57)
            {
                // The whole code sits in the window: the usual case.
                u = ((ulong)lead << parameter) | (parameter == 0 ? 0 : (window << (lead + 1)) >> (64 - parameter));
                bit += lead + 1 + parameter;
            }
            else
            {
                long q = Unary();
                u = ((ulong)q << parameter) | Bits(parameter);
            }
            values[i] = (long)(u >> 1) ^ -(long)(u & 1);
        }
    }

    // Makes sure `count` bytes past the current place are in the buffer, as far as the stream has
    // them, and returns the current byte's index. Past the stream's end the buffer reads as zeros.
    private int Fill(int count)
    {
        int at = (int)(bit >> 3);
        while (!ended && at + count > length)
        {
            if (length + Slack >= buffer.Length)
                Array.Resize(ref buffer, (buffer.Length - Slack) * 2 + Slack);
            int got = stream.Read(buffer, length, buffer.Length - Slack - length);
            if (got <= 0)
                ended = true;
            length += Math.Max(got, 0);
            Array.Clear(buffer, length, Slack);
        }
        return at;
    }
}
