/*
 * Draws the icon at any pixel size and returns its pixels. Draw scales the canvas so that the
 * other methods work in units of a 1024 grid, then calls DrawTile, DrawRoad and DrawWeight in that
 * order, as each paints over the one before. The flag for small sizes is passed to all three and
 * trades detail (shadows, road dashes, shine) for a larger tile and thicker lines. DrawTile and
 * DrawRoad have to agree on the tile and its corner radius, since the road is clipped to that
 * shape.
 */
using AtlasForge.Art;
using SkiaSharp;

namespace AtlasForge.Icon;

/// <summary>
/// The game's own icon: a kettlebell with a music note on it, standing on the lavender road under
/// the sky, in a rounded square. Drawn on a 1024 grid and scaled, so every size is sharp.
/// </summary>
internal static class GameIcon
{
    /// <summary>
    /// The side of the drawing space; the coordinates in the methods below are in these units, not
    /// in pixels.
    /// </summary>
    private const float Grid = 1024f;

    /// <summary>The icon as straight-alpha RGBA pixels, size × size.</summary>
    public static byte[] Draw(int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using SKSurface surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no surface for the icon");
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // At size 256 the scale is 0.25, so the tile from 72 to 952 lands on pixels 18 to 238.
        canvas.Scale(size / Grid);
        // At 16 pixels one pixel spans 64 units: the normal 22-unit outline would be about a third
        // of a pixel wide, the small version's 40 units about 0.6.
        bool small = size <= 32;
        DrawTile(canvas, small);
        DrawRoad(canvas, small);
        DrawWeight(canvas, small);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The read converts the premultiplied surface to the bitmap's straight alpha.
        if (!surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException("cannot read the icon's pixels");
        return bitmap.Bytes;
    }

    // Small sizes fill more of the square: a margin of a few pixels reads as a blur.
    private static SKRect Tile(bool small) => small ? new SKRect(16f, 16f, 1008f, 1008f) : new SKRect(72f, 72f, 952f, 952f);

    /// <summary>
    /// Paints the shadow first so the tile covers its inner part. The small tile leaves a margin of
    /// only 16 units and gets no shadow.
    /// </summary>
    private static void DrawTile(SKCanvas canvas, bool small)
    {
        SKRect tile = Tile(small);
        float corner = small ? 180f : 196f;
        using var shape = new SKPath();
        shape.AddRoundRect(tile, corner, corner);
        if (!small)
            Ink.Shadow(canvas, shape, dy: 14f, blur: 18f, alpha: 0.35f);
        using SKPaint sky = Ink.Fill(Palette.Sky);
        // Runs straight down the tile, with the plain sky colour at 45% of its height: 72 + 0.45 *
        // 880 = 468 on the large tile. The shader replaces the paint's own colour.
        sky.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0f, tile.Top), new SKPoint(0f, tile.Bottom),
            [Palette.Light(Palette.Sky, 0.25f), Palette.Sky, Palette.Mix(Palette.Sky, Palette.Mint, 0.55f)],
            [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(shape, sky);
    }

    private static void DrawRoad(SKCanvas canvas, bool small)
    {
        SKRect tile = Tile(small);
        // Keep equal to the corner in DrawTile, or the road would stick out of the rounded corners
        // or leave a gap there.
        float corner = small ? 180f : 196f;
        using var clip = new SKPath();
        clip.AddRoundRect(tile, corner, corner);
        canvas.Save();
        // On the large tile the road's bottom corners, at 44 and 980, lie outside the tile's 72 to
        // 952, so the clip is what gives the road its edge there.
        canvas.ClipPath(clip, SKClipOperation.Intersect, true);

        const float horizon = 430f;
        using var road = new SKPath();
        // A trapezoid centred on x = 512: 82 units to each side at the horizon and 468 at the
        // bottom.
        road.MoveTo(430f, horizon);
        road.LineTo(594f, horizon);
        road.LineTo(980f, tile.Bottom);
        road.LineTo(44f, tile.Bottom);
        road.Close();
        Ink.Body(canvas, road, Palette.Light(Palette.Purple, 0.5f), 0.25f, 0.1f);

        // The pink and white kerbs along both edges.
        using SKPaint kerb = Ink.Stroke(Palette.Pink, small ? 44f : 30f);
        // Butt caps add nothing past the end points; round or square ones would push the kerbs
        // further up into the sky.
        kerb.StrokeCap = SKStrokeCap.Butt;
        canvas.DrawLine(430f, horizon, 44f, tile.Bottom, kerb);
        canvas.DrawLine(594f, horizon, 980f, tile.Bottom, kerb);
        if (!small)
        {
            // The dashed middle line, the dashes growing towards the viewer.
            using SKPaint dash = Ink.Fill(Palette.Fade(Palette.White, 0.9f));
            float y = horizon + 20f;
            float length = 26f;
            // Starts at 450 with a length of 26, then 502 with 35.1, then 572.2 with 47.4. On the
            // large tile this gives five dashes, as the sixth would start at about 968, below the
            // tile's bottom at 952.
            while (y < tile.Bottom)
            {
                // How far the dash's top and bottom lie between horizon and tile bottom, 0 to 1.
                // The half width grows with it from 4 to 20, so the first dash starts about 4.6
                // units to each side of the centre.
                float t0 = (y - horizon) / (tile.Bottom - horizon);
                float t1 = (y + length - horizon) / (tile.Bottom - horizon);
                float w0 = 4f + (t0 * 16f);
                float w1 = 4f + (t1 * 16f);
                using var piece = new SKPath();
                piece.MoveTo(512f - w0, y);
                piece.LineTo(512f + w0, y);
                piece.LineTo(512f + w1, y + length);
                piece.LineTo(512f - w1, y + length);
                piece.Close();
                canvas.DrawPath(piece, dash);
                // Moves on before the length grows, so each gap is as long as the dash above it.
                y += length * 2f;
                length *= 1.35f;
            }
        }
        // Lifts the clip, which would otherwise also cut the weight drawn next.
        canvas.Restore();
    }

    /// <summary>
    /// Paints from back to front: shadow, handle, bell, note. Sizes derive from the radius, so the
    /// small version enlarges handle and note along with the bell.
    /// </summary>
    private static void DrawWeight(SKCanvas canvas, bool small)
    {
        const float cx = 512f;
        const float cy = 620f;
        float radius = small ? 300f : 250f;
        float outline = small ? 40f : 22f;

        // The handle: a thick ring over the bell.
        var handleBox = new SKRect(cx - (radius * 0.74f), cy - (radius * 1.5f), cx + (radius * 0.74f), cy - (radius * 0.3f));
        using var handle = new SKPath();
        // With a radius of 250 the oval runs from 245 down to 545, while the bell's top is at 370,
        // so the bell painted later hides the lower part of the ring.
        handle.AddOval(handleBox);
        using SKPaint handleOutline = Ink.Stroke(Palette.Navy, (radius * 0.2f) + (outline * 2f));
        using SKPaint handleFill = Ink.Stroke(Palette.Mix(Palette.Navy, Palette.Purple, 0.45f), radius * 0.2f);

        using var bell = new SKPath();
        bell.AddCircle(cx, cy, radius);
        if (!small)
            Ink.Shadow(canvas, bell, dy: 24f, blur: 20f, alpha: 0.35f);
        // The wide dark stroke goes under the narrower one. At the large size they are 94 and 50
        // wide, which leaves 22 units of outline on both sides of the ring.
        canvas.DrawPath(handle, handleOutline);
        canvas.DrawPath(handle, handleFill);
        // A larger disc under the bell leaves a rim as wide as the outline.
        using (SKPaint edge = Ink.Fill(Palette.Navy))
            canvas.DrawCircle(cx, cy, radius + outline, edge);
        Ink.Body(canvas, bell, Palette.Mix(Palette.Navy, Palette.Purple, 0.45f), 0.3f, 0.2f);
        if (!small)
        {
            Ink.Shine(canvas, bell, alpha: 0.35f, depth: 0.38f, inset: 0.2f);
        }

        // The music note: two joined eighth notes in the sun's yellow.
        float s = radius / 250f;
        using SKPaint note = Ink.Fill(Palette.Sun);
        using SKPaint stem = Ink.Stroke(Palette.Sun, 30f * s);
        stem.StrokeCap = SKStrokeCap.Butt;
        // Offsets are for a radius of 250, where s is 1; the small radius of 300 makes it 1.2. The
        // right note sits 30 units higher in head and stem, which gives the beam its slant.
        DrawHead(canvas, cx - (72f * s), cy + (92f * s), s, note);
        DrawHead(canvas, cx + (88f * s), cy + (62f * s), s, note);
        canvas.DrawLine(cx - (72f * s) + (44f * s), cy + (84f * s), cx - (72f * s) + (44f * s), cy - (108f * s), stem);
        canvas.DrawLine(cx + (88f * s) + (44f * s), cy + (54f * s), cx + (88f * s) + (44f * s), cy - (138f * s), stem);
        using var beam = new SKPath();
        // The beam's ends meet the stems' outer edges: the left stem is centred 44 from its head
        // and is 30 wide, so its edge is at 44 - 15 = 29, and the right one's at 44 + 15 = 59.
        beam.MoveTo(cx - (72f * s) + (29f * s), cy - (108f * s));
        beam.LineTo(cx + (88f * s) + (59f * s), cy - (138f * s));
        beam.LineTo(cx + (88f * s) + (59f * s), cy - (88f * s));
        beam.LineTo(cx - (72f * s) + (29f * s), cy - (58f * s));
        beam.Close();
        canvas.DrawPath(beam, note);
    }

    private static void DrawHead(SKCanvas canvas, float x, float y, float s, SKPaint paint)
    {
        // Moving before rotating tilts the oval about its own centre, right end up. The restore
        // keeps the tilt away from the stems and beam.
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(-22f);
        canvas.DrawOval(new SKRect(-56f * s, -38f * s, 56f * s, 38f * s), paint);
        canvas.Restore();
    }
}
