/*
 * Builds the pieces that UI tests need: scene objects carrying rectangles, images and buttons, and
 * small PNG files encoded by hand. Button builds on Image and Image on Box, so an element has its
 * rectangle before its graphic and its graphic before its button. WritePng gathers the raw rows in
 * memory, compresses them, and then lets Chunk frame the header, data and end pieces with their
 * lengths and checksums. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Tests.Engine;

/// <summary>Small builders for UI tests: canvases, boxes placed in canvas units, a scripted pointer, PNG files.</summary>
internal static class UiTestKit
{
    /// <summary>A canvas object on the scene root.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name) { Layer = Camera.UiLayer };
        obj.AddComponent<RectTransform>().Stretch();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element whose rectangle is (x, y, width, height) inside its parent, from the parent's lower-left corner.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var obj = new GameObject(name, parent.Transform);
        RectTransform rect = obj.AddComponent<RectTransform>();
        // With both anchors and the pivot at the lower-left corner, SizeDelta is the plain size
        // and AnchoredPosition is the plain offset, so tests can work out positions by simple
        // addition.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>An image box.</summary>
    public static UiImage Image(Component parent, string name, float x, float y, float width, float height, Rgba? color = null)
    {
        UiImage image = Box(parent, name, x, y, width, height).GameObject.AddComponent<UiImage>();
        image.Color = color ?? Rgba.White;
        return image;
    }

    /// <summary>A button with an image, counting its clicks into the list under its name.</summary>
    public static UiButton Button(Component parent, string name, float x, float y, float width, float height, List<string>? clicks = null)
    {
        UiImage image = Image(parent, name, x, y, width, height);
        UiButton button = image.GameObject.AddComponent<UiButton>();
        if (clicks is not null)
            button.OnClick += () => clicks.Add(name);
        return button;
    }

    /// <summary>Writes an RGBA PNG (rows top to bottom) with a colour per pixel.</summary>
    public static void WritePng(string path, int width, int height, Func<int, int, Rgba> pixel)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // A PNG row starts with a filter byte, and 0 means unfiltered. A row 64 pixels wide
            // therefore takes 1 + 64 * 4 = 257 bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                Rgba c = pixel(x, y);
                raw.Write([c.R, c.G, c.B, c.A]);
            }
        }
        using var compressed = new MemoryStream();
        // The block closes the zlib stream before the buffer is read, because the last data and
        // the checksum are written on close; leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            raw.WriteTo(zlib);
        using FileStream file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, then colour type 6 for RGBA. The last three bytes stay 0:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data together. The empty
    /// IEND thus has length 0 but still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        stream.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        stream.Write(word);
    }

    /// <summary>
    /// Bitwise CRC-32, lowest bit first, starting from all ones and inverted at the end as PNG
    /// requires.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
