using SkiaSharp;

namespace AtlasForge.Art;

/// <summary>Text as outlined shapes, in the one bold font the tool was given.</summary>
internal static class Lettering
{
    private static SKTypeface? typeface;

    public static SKTypeface Typeface => typeface ?? throw new InvalidOperationException("no font loaded");

    public static void Use(SKTypeface face) => typeface = face;

    private static SKFont Font(float size) => new(Typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
    };

    /// <summary>The outline of a text on the baseline y = 0, starting at x = 0.</summary>
    public static SKPath Path(string text, float size)
    {
        using SKFont font = Font(size);
        return font.GetTextPath(text, new SKPoint(0f, 0f));
    }

    /// <summary>The text's outline scaled (never above <paramref name="size"/>) and centred to fit the box.</summary>
    public static SKPath Fit(string text, SKRect box, float size)
    {
        SKPath path = Path(text, size);
        FitInto(path, box);
        return path;
    }

    /// <summary>Scales a path down (never up) to fit the box and centres it there.</summary>
    public static void FitInto(SKPath path, SKRect box)
    {
        SKRect b = path.TightBounds;
        float scale = Math.Min(1f, Math.Min(box.Width / b.Width, box.Height / b.Height));
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY);
        m = m.PostConcat(SKMatrix.CreateScale(scale, scale));
        m = m.PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        path.Transform(m);
    }

    /// <summary>A label: a coloured fill with a navy outline, fitted into the box.</summary>
    public static void Label(SKCanvas canvas, string text, SKRect box, float size, SKColor fill, float outline, SKColor? outlineColour = null, bool shadow = false)
    {
        using SKPath path = Fit(text, box, size);
        if (shadow)
            Ink.Shadow(canvas, path, outline * 0.6f + 1f, 1.5f, 0.35f, outline / 2f);
        if (outline > 0f)
            Ink.Outline(canvas, path, outline * 2f, outlineColour);
        Ink.Flat(canvas, path, fill);
    }

    /// <summary>
    /// Playful word-art: letters that bob along a slight arc and lean in turn, a white rim around a thick
    /// navy outline, a gradient fill and a shine on every letter.
    /// </summary>
    public static void WordArt(SKCanvas canvas, string text, SKRect box, SKColor top, SKColor bottom, float outline, float rim, float bounce = 0.06f, float lean = 5f)
    {
        const float size = 100f;
        using SKFont font = Font(size);
        var glyphs = new List<SKPath>();
        float x = 0f;
        int count = text.Length;
        for (int i = 0; i < count; i++)
        {
            string letter = text[i].ToString();
            float advance = font.MeasureText(letter);
            SKPath glyph = font.GetTextPath(letter, new SKPoint(x, 0f));
            if (!glyph.IsEmpty)
            {
                float t = count == 1 ? 0.5f : (float)i / (count - 1);
                float lift = (size * bounce * (i % 2 == 0 ? 1f : -1f)) - (size * 0.5f * bounce * 4f * t * (1f - t));
                SKRect g = glyph.TightBounds;
                var m = SKMatrix.CreateRotationDegrees(i % 2 == 0 ? -lean : lean, g.MidX, g.MidY);
                m = m.PostConcat(SKMatrix.CreateTranslation(0f, lift));
                glyph.Transform(m);
                glyphs.Add(glyph);
            }
            x += advance * 0.94f;
        }
        // Fit the whole word, leaving room for the rim and the shadow.
        var all = new SKPath();
        foreach (SKPath g in glyphs)
            all.AddPath(g);
        float margin = (outline / 2f) + rim + 1f;
        var inner = new SKRect(box.Left + margin, box.Top + margin, box.Right - margin, box.Bottom - margin - (outline * 0.6f));
        SKRect b = all.TightBounds;
        float scale = Math.Min(inner.Width / b.Width, inner.Height / b.Height);
        var fit = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(inner.MidX, inner.MidY));
        foreach (SKPath g in glyphs)
            g.Transform(fit);
        all.Transform(fit);
        SKRect word = all.TightBounds;

        using (SKPaint shadow = Ink.Stroke(Palette.Fade(Palette.Navy, 0.35f), outline + (rim * 2f)))
        {
            shadow.Style = SKPaintStyle.StrokeAndFill;
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, outline * 0.35f);
            canvas.Save();
            canvas.Translate(0f, outline * 0.55f);
            foreach (SKPath g in glyphs)
                canvas.DrawPath(g, shadow);
            canvas.Restore();
        }
        using (SKPaint white = Ink.Stroke(Palette.White, outline + (rim * 2f)))
        {
            white.Style = SKPaintStyle.StrokeAndFill;
            foreach (SKPath g in glyphs)
                canvas.DrawPath(g, white);
        }
        using (SKPaint navy = Ink.Stroke(Palette.Navy, outline))
        {
            navy.Style = SKPaintStyle.StrokeAndFill;
            foreach (SKPath g in glyphs)
                canvas.DrawPath(g, navy);
        }
        using (SKPaint fill = Ink.Fill(top))
        {
            fill.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0f, word.Top), new SKPoint(0f, word.Bottom),
                [Palette.Light(top, 0.35f), top, bottom, Palette.Dark(bottom, 0.15f)],
                [0f, 0.35f, 0.75f, 1f], SKShaderTileMode.Clamp);
            foreach (SKPath g in glyphs)
                canvas.DrawPath(g, fill);
        }
        foreach (SKPath g in glyphs)
        {
            Ink.Shine(canvas, g, 0.55f, 0.38f, 0.05f);
            g.Dispose();
        }
        all.Dispose();
    }
}
