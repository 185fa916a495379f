/*
 * Turns a PNG file into a flat RGBA array that tests can sample by coordinate. Load walks the
 * file's chunks, joins and inflates the compressed data, and hands it to Unfilter, which undoes
 * the row filters with the help of Paeth and widens RGB to RGBA. The resulting object is not
 * changed afterwards, so the indexer and DistinctColours can be called in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Beatweight.Tests.Support;

/// <summary>Reads the 8-bit RGB and RGBA PNGs the window saves, so tests can look at the pixels.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes a pixel in R, G, B, A order, rows from the top down, without padding.
    /// </summary>
    private readonly byte[] pixels;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top left.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // x must be below Width: the array is flat, so a larger x lands in a following row.
            int i = ((y * Width) + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
    }

    /// <summary>How many distinct colours appear on a grid of samples.</summary>
    public int DistinctColours(int samplesPerSide = 48)
    {
        var seen = new HashSet<int>();
        for (int sy = 0; sy < samplesPerSide; sy++)
        {
            for (int sx = 0; sx < samplesPerSide; sx++)
            {
                // Samples reach both edges: with Width 100 and 48 samples, sx = 0 gives 0 and sx =
                // 47 gives 99. Needs at least two samples a side, as one would divide by zero.
                // Alpha is ignored.
                var (r, g, b, _) = this[sx * (Width - 1) / (samplesPerSide - 1), sy * (Height - 1) / (samplesPerSide - 1)];
                seen.Add((r << 16) | (g << 8) | b);
            }
        }
        return seen.Count;
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // Skips the eight-byte PNG signature.
        int pos = 8;
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of the header are bit depth, colour type and interlacing; type
                // 2 is RGB and 6 is RGBA.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                    throw new NotSupportedException("only 8-bit RGB/RGBA PNGs without interlacing");
                colourType = data[9];
            }
            else if (type == "IDAT")
                idat.Write(data);
            // A chunk has 12 bytes besides its data: length, type and a checksum, which is not
            // verified here.
            pos += 12 + length;
        }
        int channels = colourType == 6 ? 4 : 3;
        // The IDAT chunks together form one zlib stream, so inflating waits until all are joined,
        // then starts from the beginning.
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte, hence stride + 1.
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Reads a byte already decoded in this row, one pixel back in the same channel, so
                // the loop must run left to right.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The casts wrap modulo 256, as the format requires: 250 + 10 gives 4.
                current[i] = filter switch
                {
                    1 => (byte)(current[i] + left),
                    2 => (byte)(current[i] + up),
                    3 => (byte)(current[i] + ((left + up) / 2)),
                    4 => (byte)(current[i] + Paeth(left, up, upLeft)),
                    _ => current[i],
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
