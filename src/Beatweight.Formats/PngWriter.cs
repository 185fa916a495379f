/*
 * Turns raw pixels into a complete PNG held in memory. Encode checks the sizes, then writes the
 * signature and the header, data and end chunks in the order the format requires. Pixels go
 * through Filter, which makes rows easier to deflate, then Compress, and Chunk frames each part
 * with its length and checksum. The one piece of shared state is the CRC table, filled once and
 * only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Beatweight.Formats;

/// <summary>
/// Writes 8-bit RGBA PNGs (straight alpha) with nothing but the image chunks, so the same pixels always
/// give the same bytes: no time stamp, no colour profile, no text.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>The PNG of <paramref name="rgba"/>: <paramref name="width"/> × <paramref name="height"/> pixels, four bytes each, rows from the top.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        // Multiplied as long because 65536 × 65536 would wrap to 0 in an int and match an empty
        // span.
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException("the pixels do not fill the image", nameof(rgba));
        using var output = new MemoryStream();
        output.Write(PngImage.Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(output, "IHDR"u8, ihdr);
        Chunk(output, "IDAT"u8, Compress(Filter(rgba, width, height)));
        Chunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    // Each row gets the filter that leaves the smallest sum of absolute differences, the usual heuristic.
    private static byte[] Filter(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int stride = width * 4;
        // One extra byte a row holds its filter number: 2 × 3 pixels take (8 + 1) × 3 = 27 bytes.
        byte[] filtered = new byte[(stride + 1) * height];
        byte[][] candidates = [new byte[stride], new byte[stride], new byte[stride], new byte[stride], new byte[stride]];
        // Zeros stand in for the row above the first one.
        byte[] none = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
            ReadOnlySpan<byte> up = y > 0 ? rgba.Slice((y - 1) * stride, stride) : none;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are four bytes back, so each channel is predicted from itself; left
                // of the edge they count as 0.
                int a = i >= 4 ? row[i - 4] : 0;
                int b = up[i];
                int c = i >= 4 ? up[i - 4] : 0;
                // The candidate's index is the filter number written to the file, so this order is
                // fixed. Differences wrap modulo 256.
                candidates[0][i] = row[i];
                candidates[1][i] = (byte)(row[i] - a);
                candidates[2][i] = (byte)(row[i] - b);
                candidates[3][i] = (byte)(row[i] - ((a + b) >> 1));
                candidates[4][i] = (byte)(row[i] - Paeth(a, b, c));
            }
            int best = 0;
            long bestSum = long.MaxValue;
            for (int f = 0; f < candidates.Length; f++)
            {
                long sum = 0;
                // Bytes count as signed distances from zero: 255 adds 1, 128 adds 128.
                foreach (byte v in candidates[f])
                    sum += v < 128 ? v : 256 - v;
                // On a tie the lowest filter number wins.
                if (sum < bestSum)
                {
                    bestSum = sum;
                    best = f;
                }
            }
            int at = y * (stride + 1);
            filtered[at] = (byte)best;
            candidates[best].CopyTo(filtered.AsSpan(at + 1));
        }
        return filtered;
    }

    /// <summary>
    /// Picks the neighbour nearest a + b - c, ties going to a, then b, as decoders do. For 10, 20,
    /// 12 the estimate is 18, so b.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // Disposed before the buffer is read, since closing writes the last compressed bytes.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(data);
        return buffer.ToArray();
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length; one running value passes through
        // both calls and is inverted at the end.
        uint crc = Crc(type, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data)
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the remainder of byte n after eight shifts, low bit first: entry 128 is
    /// 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        uint[] table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
