using System.Buffers.Binary;
using Beatweight.Formats;

namespace AtlasForge.Icon;

/// <summary>
/// Writes the icon for each system: PNGs for the Linux desktop entry, a Windows .ico and a macOS
/// .icns, both holding PNG images (which both formats take for their larger sizes and current
/// systems for all of them).
/// </summary>
internal static class IconFiles
{
    private static readonly int[] pngSizes = [16, 32, 48, 64, 128, 256, 512];
    private static readonly int[] icoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The icns kinds whose data is a PNG, by pixel size.
    private static readonly (string Kind, int Size)[] icnsKinds =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var cache = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!cache.TryGetValue(size, out byte[]? png))
            {
                png = PngWriter.Encode(GameIcon.Draw(size), size, size);
                cache[size] = png;
            }
            return png;
        }
        foreach (int size in pngSizes)
            File.WriteAllBytes(Path.Combine(folder, $"beatweight-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(folder, "beatweight.ico"), Ico([.. icoSizes.Select(s => (s, Png(s)))]));
        File.WriteAllBytes(Path.Combine(folder, "beatweight.icns"), Icns([.. icnsKinds.Select(k => (k.Kind, Png(k.Size)))]));
        Console.WriteLine($"icon: {pngSizes.Length} PNGs, beatweight.ico, beatweight.icns in {folder}");
    }

    /// <summary>An .ico: the directory of images, then each image as a whole PNG file.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        output.Write(header);
        int offset = 6 + (16 * images.Count);
        Span<byte> entry = stackalloc byte[16];
        foreach ((int size, byte[] png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            output.Write(entry);
            offset += png.Length;
        }
        foreach ((_, byte[] png) in images)
            output.Write(png);
        return output.ToArray();
    }

    /// <summary>An .icns: "icns" and the file's length, then each image as kind, length and PNG (lengths big-endian, headers included).</summary>
    public static byte[] Icns(IReadOnlyList<(string Kind, byte[] Png)> images)
    {
        using var output = new MemoryStream();
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        Span<byte> head = stackalloc byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], total);
        output.Write(head);
        foreach ((string kind, byte[] png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(kind, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            output.Write(head);
            output.Write(png);
        }
        return output.ToArray();
    }
}
