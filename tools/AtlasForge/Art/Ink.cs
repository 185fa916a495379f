using SkiaSharp;

namespace AtlasForge.Art;

/// <summary>
/// The drawing moves every sprite is made of: soft shadows, gradient fills, shines and the thick navy
/// outline. Paths are in sprite pixels, y down.
/// </summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };

    public static SKPaint Stroke(SKColor colour, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = colour,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A soft navy shadow of the shape, offset downwards.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float dy = 4f, float blur = 3f, float alpha = 0.3f, float spread = 0f)
    {
        using SKPaint paint = Fill(Palette.Fade(Palette.Navy, alpha));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        if (spread > 0f)
        {
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = spread * 2f;
            paint.StrokeJoin = SKStrokeJoin.Round;
        }
        canvas.Save();
        canvas.Translate(0f, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>Fills the shape with a top-to-bottom gradient: lighter at the top, the colour in the middle, a little darker at the bottom.</summary>
    public static void Body(SKCanvas canvas, SKPath path, SKColor colour, float light = 0.3f, float dark = 0.12f)
    {
        SKRect b = path.TightBounds;
        using SKPaint paint = Fill(colour);
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0f, b.Top), new SKPoint(0f, b.Bottom),
            [Palette.Light(colour, light), colour, Palette.Dark(colour, dark)],
            [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, paint);
    }

    public static void Flat(SKCanvas canvas, SKPath path, SKColor colour)
    {
        using SKPaint paint = Fill(colour);
        canvas.DrawPath(path, paint);
    }

    /// <summary>A glossy white band over the upper part of the shape, kept inside it.</summary>
    public static void Shine(SKCanvas canvas, SKPath path, float alpha = 0.45f, float depth = 0.42f, float inset = 0.12f)
    {
        SKRect b = path.TightBounds;
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        var band = new SKRect(b.Left + (b.Width * inset), b.Top + (b.Height * 0.07f), b.Right - (b.Width * inset), b.Top + (b.Height * depth));
        using SKPaint paint = Fill(Palette.Fade(Palette.White, alpha));
        paint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0f, band.Top), new SKPoint(0f, band.Bottom),
            [Palette.Fade(Palette.White, alpha), Palette.Fade(Palette.White, alpha * 0.25f)], null, SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(band, band.Height / 2f, band.Height / 2f, paint);
        canvas.Restore();
    }

    /// <summary>A small white gleam: a rounded dash and a dot, at the upper left of a round shape.</summary>
    public static void Gleam(SKCanvas canvas, float x, float y, float size, float alpha = 0.85f)
    {
        using SKPaint dash = Stroke(Palette.Fade(Palette.White, alpha), size * 0.32f);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(x, y, x + (size * 2f), y + (size * 2f)), 190f, 55f);
        canvas.DrawPath(arc, dash);
        using SKPaint dot = Fill(Palette.Fade(Palette.White, alpha));
        canvas.DrawCircle(x + (size * 0.2f), y + (size * 1.25f), size * 0.17f, dot);
    }

    public static void Outline(SKCanvas canvas, SKPath path, float width, SKColor? colour = null)
    {
        using SKPaint paint = Stroke(colour ?? Palette.Navy, width);
        canvas.DrawPath(path, paint);
    }

    /// <summary>The usual look: shadow, gradient body, shine and outline.</summary>
    public static void Blob(SKCanvas canvas, SKPath path, SKColor colour, float outline, bool shadow = true, bool shine = true)
    {
        if (shadow)
            Shadow(canvas, path, outline * 0.9f, outline * 0.7f);
        Body(canvas, path, colour);
        if (shine)
            Shine(canvas, path);
        Outline(canvas, path, outline);
    }

    /// <summary>A thick line drawn as an outlined tube: navy edge, coloured core.</summary>
    public static void Tube(SKCanvas canvas, SKPath path, SKColor colour, float width, float outline)
    {
        using SKPaint edge = Stroke(Palette.Navy, width + (outline * 2f));
        canvas.DrawPath(path, edge);
        using SKPaint core = Stroke(colour, width);
        canvas.DrawPath(path, core);
    }
}
