/*
 * Turns an atlas plan into files: Write renders each sprite off screen, has Packer place them,
 * copies the pixels into one RGBA buffer, then encodes that buffer as a PNG and writes a JSON
 * index beside it. Sprites, pixel buffers and placements are matched by list index alone, so their
 * order must not change between the steps. Render returns pixels whose hidden colours are already
 * filled by Bleed, and Blit adds the repeated edges, so the image is complete before it is
 * encoded. The optional preview is drawn from the same finished buffer and does not change it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Beatweight.Formats;
using SkiaSharp;

namespace AtlasForge;

/// <summary>Draws an atlas's sprites, packs them into one image and writes the image and its index.</summary>
internal static class AtlasWriter
{
    /// <summary>
    /// Returns the packed size and the placements in sprite order, which the caller uses for its
    /// report. Files of the same name are overwritten, and an atlas with no sprites throws in the
    /// packer, which takes a maximum over the sizes.
    /// </summary>
    public static (int Width, int Height, Placement[] Places) Write(AtlasPlan atlas, string folder, string? previewFolder)
    {
        var pixels = new List<byte[]>();
        foreach (SpritePlan sprite in atlas.Sprites)
        {
            // Checked before rendering so the error names the sprite that has the bad size.
            if (sprite.Width <= 0 || sprite.Height <= 0)
                throw new InvalidOperationException("sprite " + sprite.Name + " has no size");
            pixels.Add(Render(sprite));
        }
        var packed = Packer.Pack([.. atlas.Sprites.Select(s => (s.Width, s.Height))]);
        // Four bytes per pixel, starting at zero, so whatever no sprite or padding covers stays
        // fully transparent.
        byte[] image = new byte[packed.Width * packed.Height * 4];
        for (int i = 0; i < atlas.Sprites.Count; i++)
            Blit(image, packed.Width, packed.Height, pixels[i], packed.Places[i]);

        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, atlas.Name + ".png"), PngWriter.Encode(image, packed.Width, packed.Height));
        File.WriteAllBytes(Path.Combine(folder, atlas.Name + ".json"), Index(atlas, packed.Places));
        if (previewFolder is not null)
            Preview(image, packed.Width, packed.Height, packed.Places, Path.Combine(previewFolder, atlas.Name + ".preview.png"));
        return packed;
    }

    /// <summary>Draws a sprite and returns its pixels as straight-alpha RGBA.</summary>
    public static byte[] Render(SpritePlan sprite)
    {
        // The surface blends in premultiplied alpha, and ReadPixels below converts to the bitmap's
        // straight alpha. Half-transparent white is held as 128, 128, 128, 128 and read back as
        // 255, 255, 255, 128.
        var info = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using SKSurface surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no surface for " + sprite.Name);
        surface.Canvas.Clear(SKColors.Transparent);
        sprite.Draw(surface.Canvas, sprite.Width, sprite.Height);
        surface.Canvas.Flush();
        using var bitmap = new SKBitmap(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException("cannot read the pixels of " + sprite.Name);
        // Rows are width * 4 bytes with no gap between them, which the index sums in Bleed and
        // Blit rely on.
        byte[] rgba = bitmap.Bytes;
        Bleed(rgba, sprite.Width, sprite.Height);
        return rgba;
    }

    // Fully transparent pixels take the colour of their visible neighbours (alpha stays 0), so a
    // filtered edge blends towards the sprite's own colour instead of towards black.
    private static void Bleed(byte[] rgba, int width, int height)
    {
        // Marks the pixels whose colour may be spread: at first the ones with any alpha, later
        // also those filled by earlier passes.
        bool[] known = new bool[width * height];
        for (int i = 0; i < known.Length; i++)
            known[i] = rgba[(i * 4) + 3] > 0;
        var grown = new List<int>();
        // Each pass grows the colour by one pixel in all eight directions, so it reaches at most 8
        // pixels from the visible shape.
        for (int pass = 0; pass < 8; pass++)
        {
            grown.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width) + x;
                    if (known[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height)
                                continue;
                            int j = (ny * width) + nx;
                            if (!known[j])
                                continue;
                            r += rgba[j * 4];
                            g += rgba[(j * 4) + 1];
                            b += rgba[(j * 4) + 2];
                            n++;
                        }
                    }
                    // No coloured neighbour yet; a later pass may reach this pixel.
                    if (n == 0)
                        continue;
                    // A plain average, rounded down: neighbours of 255 and 100 give 177.
                    rgba[i * 4] = (byte)(r / n);
                    rgba[(i * 4) + 1] = (byte)(g / n);
                    rgba[(i * 4) + 2] = (byte)(b / n);
                    rgba[(i * 4) + 3] = 0;
                    // Pixels filled in this pass become known only after it ends. Marking them at
                    // once would let the scan drag a colour along a whole row in a single pass.
                    grown.Add(i);
                }
            }
            // Nothing grew, so further passes would find the same: the sprite is either filled or
            // has no visible pixel at all.
            if (grown.Count == 0)
                break;
            foreach (int i in grown)
                known[i] = true;
        }
    }

    // Copies a sprite into the atlas and repeats its edge pixels over the padding around it.
    private static void Blit(byte[] image, int imageWidth, int imageHeight, byte[] sprite, Placement at)
    {
        int pad = Packer.Padding;
        for (int y = -pad; y < at.Height + pad; y++)
        {
            int ty = at.Y + y;
            if (ty < 0 || ty >= imageHeight)
                continue;
            // Rows outside the sprite read its nearest edge row. With a height of 10 and a padding
            // of 2, rows -2 and -1 read row 0, and rows 10 and 11 read row 9; columns work the
            // same way, so corners repeat the corner pixel.
            int sy = Math.Clamp(y, 0, at.Height - 1);
            for (int x = -pad; x < at.Width + pad; x++)
            {
                int tx = at.X + x;
                if (tx < 0 || tx >= imageWidth)
                    continue;
                int sx = Math.Clamp(x, 0, at.Width - 1);
                // Overwrites rather than blends, which is fine because the packer keeps each
                // padded rectangle apart from the others. Copying all four bytes also carries over
                // the hidden colours from Bleed.
                Array.Copy(sprite, ((sy * at.Width) + sx) * 4, image, ((ty * imageWidth) + tx) * 4, 4);
            }
        }
    }

    // The atlas over a checkerboard with every rectangle framed, for a person to look at.
    private static void Preview(byte[] image, int width, int height, Placement[] places, string file)
    {
        // Must match the layout of the image buffer, straight-alpha RGBA, because the bytes are
        // copied in as they are.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var atlasBitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image, 0, atlasBitmap.GetPixels(), image.Length);
        using SKSurface surface = SKSurface.Create(new SKImageInfo(width, height));
        SKCanvas canvas = surface.Canvas;
        using var dark = new SKPaint { Color = new SKColor(0x70, 0x78, 0x90) };
        using var light = new SKPaint { Color = new SKColor(0x98, 0xA0, 0xB8) };
        // Squares of 16 pixels, coloured by the parity of their column plus row: (0, 0) and (16,
        // 16) are dark, (16, 0) is light.
        for (int y = 0; y < height; y += 16)
        {
            for (int x = 0; x < width; x += 16)
                canvas.DrawRect(x, y, 16, 16, ((x + y) / 16) % 2 == 0 ? dark : light);
        }
        canvas.DrawBitmap(atlasBitmap, 0, 0);
        using var frame = new SKPaint { Color = new SKColor(0xFF, 0x00, 0xFF, 0x90), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        // The half-pixel offset centres the one-pixel line on the ring just outside the sprite.
        // For X = 2 the left line covers 1 to 2, so the frame lies on padding and hides no sprite
        // pixel.
        foreach (Placement p in places)
            canvas.DrawRect(p.X - 0.5f, p.Y - 0.5f, p.Width + 1, p.Height + 1, frame);
        using SKImage snapshot = surface.Snapshot();
        using SKData png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, png.ToArray());
    }

    // One sprite a line, in the atlas's own order, so a change to one sprite is a one-line change.
    private static byte[] Index(AtlasPlan atlas, Placement[] places)
    {
        // Built by hand to control the line breaks; border and pivot are left out when null.
        var text = new StringBuilder();
        text.Append("{\n  \"texture\": ").Append(Quote(atlas.Name + ".png")).Append(",\n  \"sprites\": {\n");
        for (int i = 0; i < atlas.Sprites.Count; i++)
        {
            SpritePlan sprite = atlas.Sprites[i];
            Placement p = places[i];
            text.Append("    ").Append(Quote(sprite.Name)).Append(": { ")
                .Append(CultureInfo.InvariantCulture, $"\"x\": {p.X}, \"y\": {p.Y}, \"w\": {p.Width}, \"h\": {p.Height}");
            if (sprite.Border is { } border)
                text.Append(", \"border\": [").Append(string.Join(", ", border.Select(b => b.ToString(CultureInfo.InvariantCulture)))).Append(']');
            // The invariant culture matters here: a decimal comma would turn 0.5 into two array
            // elements.
            if (sprite.Pivot is { } pivot)
                text.Append(", \"pivot\": [").Append(string.Join(", ", pivot.Select(v => v.ToString("R", CultureInfo.InvariantCulture)))).Append(']');
            // JSON allows no comma after the last sprite.
            text.Append(" }").Append(i + 1 < atlas.Sprites.Count ? ",\n" : "\n");
        }
        text.Append("  }\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Adds the quotes and escapes special characters, so a quote or backslash in a name still
    /// gives valid JSON.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text);
}
