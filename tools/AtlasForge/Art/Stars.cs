using SkiaSharp;

namespace AtlasForge.Art;

/// <summary>The star shared by progress, results and song rows: lit gold or unlit grey.</summary>
internal static class Stars
{
    public static void Lit(SKCanvas canvas, float w, float h, float outline)
    {
        using SKPath star = Path(w, h, outline);
        Ink.Shadow(canvas, star, outline * 0.6f, outline * 0.5f, 0.3f);
        Ink.Body(canvas, star, Palette.Sun, 0.35f, 0.05f);
        using (SKPaint deep = Ink.Fill(Palette.Fade(Palette.Orange, 0.55f)))
        {
            // The lower right half a shade deeper, for a faceted look.
            canvas.Save();
            canvas.ClipPath(star, SKClipOperation.Intersect, true);
            SKRect b = star.TightBounds;
            using SKPath half = Shapes.Polygon(new SKPoint(b.MidX, b.MidY - (b.Height * 0.05f)), new SKPoint(b.Right + 2f, b.MidY - (b.Height * 0.2f)), new SKPoint(b.Right + 2f, b.Bottom + 2f), new SKPoint(b.MidX, b.Bottom + 2f));
            canvas.DrawPath(half, deep);
            canvas.Restore();
        }
        Ink.Shine(canvas, star, 0.5f, 0.45f, 0.28f);
        Ink.Outline(canvas, star, outline);
    }

    public static void Unlit(SKCanvas canvas, float w, float h, float outline)
    {
        using SKPath star = Path(w, h, outline);
        Ink.Body(canvas, star, Palette.Grey, 0.15f, 0.1f);
        Ink.Outline(canvas, star, outline, Palette.Mix(Palette.Navy, Palette.Grey, 0.45f));
    }

    // As big as the sprite allows with room for the outline and the shadow below.
    private static SKPath Path(float w, float h, float outline)
    {
        float shadow = outline * 1.6f;
        float r = Math.Min((h - outline - 2f - shadow) / 1.81f, (w - outline - 2f) / 1.902f);
        float top = ((h - shadow - (1.81f * r)) / 2f) + (r * 0.02f);
        return Shapes.Star(w / 2f, top + r, r, 0.5f, 0.13f);
    }
}
