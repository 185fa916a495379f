using AtlasForge.Art;
using SkiaSharp;

namespace AtlasForge.Atlases;

/// <summary>
/// The vibration switch: a green track with "ON" and a grey one with "OFF", and the white knob that slides
/// 20.3 units either side of the track's centre (right when on, left when off).
/// </summary>
internal static class SettingAtlas
{
    private const float Travel = 20.3f;
    private const float KnobRadius = 25f;

    public static AtlasPlan Make() => new("Setting",
    [
        new SpritePlan("sz_kai", 104, 60, (c, w, h) => Track(c, w, h, true)),
        new SpritePlan("sz_guan", 104, 60, (c, w, h) => Track(c, w, h, false)),
        new SpritePlan("sz_knob", 60, 60, Knob),
    ]);

    private static void Track(SKCanvas canvas, float w, float h, bool on)
    {
        SKColor colour = on ? Palette.Mint : Palette.Grey;
        using SKPath pill = Shapes.RoundRect(1.5f, 1.5f, w - 3f, h - 3f, (h - 3f) / 2f);
        Ink.Body(canvas, pill, colour, on ? 0.1f : 0.05f, 0.05f);
        // Sunk into the panel: a soft shade along the inside top edge.
        canvas.Save();
        canvas.ClipPath(pill, SKClipOperation.Intersect, true);
        using (SKPaint inner = Ink.Stroke(Palette.Fade(Palette.Navy, 0.35f), 6f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            canvas.Save();
            canvas.Translate(0f, 3f);
            canvas.DrawPath(pill, inner);
            canvas.Restore();
        }
        canvas.Restore();
        Ink.Outline(canvas, pill, 3f);
        // The word sits in the half the knob leaves free.
        float free = on ? (w / 2f) + Travel - KnobRadius : (w / 2f) - Travel + KnobRadius;
        float left = on ? 6f : free, right = on ? free : w - 6f;
        Lettering.Label(canvas, on ? "ON" : "OFF", new SKRect(left + 3f, (h / 2f) - 10f, right - 3f, (h / 2f) + 10f), 21f, Palette.White, 2.5f,
            on ? Palette.Dark(Palette.Mint, 0.6f) : Palette.Mix(Palette.Navy, Palette.Grey, 0.3f));
    }

    private static void Knob(SKCanvas canvas, float w, float h)
    {
        using SKPath knob = Shapes.Circle(w / 2f, (h / 2f) - 1f, KnobRadius);
        Ink.Shadow(canvas, knob, 2.5f, 2f, 0.35f);
        using (SKPaint fill = Ink.Fill(Palette.White))
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint((w / 2f) - 6f, (h / 2f) - 9f), KnobRadius * 1.3f,
                [Palette.White, Palette.White, Palette.Light(Palette.Grey, 0.2f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(knob, fill);
        }
        Ink.Outline(canvas, knob, 3f);
    }
}
