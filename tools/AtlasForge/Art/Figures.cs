/*
 * Draws the runner's limbs, shoes and head, plus the round sticker and arrow badge that frame a
 * picture. Sizes are mostly fractions of the radius or size passed in, so a figure scales as a
 * whole, while outline widths are given separately. Shapes supplies most outlines and Ink paints
 * them; within a method, later calls cover earlier ones, so the order of drawing is part of the
 * look. Methods that rotate or clip the canvas restore it before returning.
 */
using SkiaSharp;

namespace AtlasForge.Art;

/// <summary>How the runner's face looks.</summary>
internal enum Face
{
    Dizzy,
    Strained,
    Wobbly,
}

/// <summary>Parts of the runner character, the hero of the cause-of-death pictures.</summary>
internal static class Figures
{
    public static readonly SKColor Shirt = Palette.Pink;
    public static readonly SKColor Shorts = Palette.Navy;

    /// <summary>An arm or leg through the given points, skin coloured with a navy edge.</summary>
    public static void Limb(SKCanvas canvas, float width, float outline, params SKPoint[] points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0]);
        // With three points the middle one is a control point: the limb bends towards it without
        // passing through. Any other count gives straight segments through all the points.
        if (points.Length == 3)
            path.QuadTo(points[1], points[2]);
        else
        {
            for (int i = 1; i < points.Length; i++)
                path.LineTo(points[i]);
        }
        Ink.Tube(canvas, path, Palette.Skin, width, outline);
    }

    /// <summary>A sneaker centred on (x, y), toe towards the angle.</summary>
    public static void Shoe(SKCanvas canvas, float x, float y, float size, float degrees, float outline)
    {
        canvas.Save();
        // Turns the canvas about (x, y), so the code below draws an unturned shoe. It reaches 0.45
        // of the size to the left and 0.65 to the right, so the toe points right at 0 degrees and
        // positive angles turn it clockwise.
        canvas.RotateDegrees(degrees, x, y);
        using SKPath shoe = Shapes.RoundRect(x - (size * 0.45f), y - (size * 0.3f), size * 1.1f, size * 0.6f, size * 0.3f);
        Ink.Body(canvas, shoe, Palette.Tomato);
        // The sole's lower edge, y + 0.30 of the size, meets the bottom of the shoe.
        using (SKPaint sole = Ink.Fill(Palette.White))
            canvas.DrawRect(x - (size * 0.45f), y + (size * 0.08f), size * 1.1f, size * 0.22f, sole);
        // Comes after the sole so that the edge line stays visible over it.
        Ink.Outline(canvas, shoe, outline);
        canvas.Restore();
    }

    /// <summary>A round head with hair tuft, cheeks and the given face.</summary>
    public static void Head(SKCanvas canvas, float cx, float cy, float r, Face face, float outline, float tilt = 0f)
    {
        canvas.Save();
        canvas.RotateDegrees(tilt, cx, cy);
        using SKPath head = Shapes.Circle(cx, cy, r);
        Ink.Body(canvas, head, Palette.Skin, 0.3f, 0.05f);
        // Hair: a navy cap over the top with a tuft.
        canvas.Save();
        // The hair shape runs out to 1.2 r on purpose; the clip trims it to the round of the head,
        // and only its wavy lower edge shows as drawn.
        canvas.ClipPath(head, SKClipOperation.Intersect, true);
        using (SKPath hair = new())
        {
            hair.MoveTo(cx - (r * 1.2f), cy - (r * 0.25f));
            hair.QuadTo(cx - (r * 0.4f), cy - (r * 0.55f), cx + (r * 0.1f), cy - (r * 0.35f));
            hair.QuadTo(cx + (r * 0.6f), cy - (r * 0.6f), cx + (r * 1.2f), cy - (r * 0.15f));
            hair.LineTo(cx + (r * 1.2f), cy - (r * 1.2f));
            hair.LineTo(cx - (r * 1.2f), cy - (r * 1.2f));
            hair.Close();
            Ink.Flat(canvas, hair, Palette.Brown);
        }
        // Drops the clip but keeps the tilt, because the tuft rises above the head and would be
        // cut off.
        canvas.Restore();
        using (SKPath tuft = new())
        {
            tuft.MoveTo(cx - (r * 0.1f), cy - (r * 0.95f));
            tuft.QuadTo(cx + (r * 0.1f), cy - (r * 1.45f), cx + (r * 0.45f), cy - (r * 1.25f));
            tuft.QuadTo(cx + (r * 0.2f), cy - (r * 1.15f), cx + (r * 0.25f), cy - (r * 0.9f));
            tuft.Close();
            Ink.Flat(canvas, tuft, Palette.Brown);
            Ink.Outline(canvas, tuft, outline * 0.8f);
        }
        using (SKPaint blush = Ink.Fill(Palette.Fade(Palette.Pink, 0.55f)))
        {
            canvas.DrawOval(cx - (r * 0.55f), cy + (r * 0.3f), r * 0.2f, r * 0.13f, blush);
            canvas.DrawOval(cx + (r * 0.55f), cy + (r * 0.3f), r * 0.2f, r * 0.13f, blush);
        }
        using SKPaint line = Ink.Stroke(Palette.Navy, outline * 0.8f);
        // Eye offset from the centre line, eye height and half-size. A head with r = 50 has its
        // eyes 18 to either side, 1 below the centre and 7 in half-size.
        float ex = r * 0.36f, ey = cy + (r * 0.02f), e = r * 0.14f;
        switch (face)
        {
            case Face.Dizzy:
                // Each eye is a cross of two diagonals.
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + (side * ex);
                    canvas.DrawLine(x - e, ey - e, x + e, ey + e, line);
                    canvas.DrawLine(x - e, ey + e, x + e, ey - e, line);
                }
                using (SKPath mouth = new())
                {
                    mouth.AddOval(new SKRect(cx - (r * 0.12f), cy + (r * 0.38f), cx + (r * 0.12f), cy + (r * 0.62f)));
                    Ink.Flat(canvas, mouth, Palette.Navy);
                }
                break;
            case Face.Strained:
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + (side * ex);
                    using var eye = new SKPath();
                    // Multiplying by side mirrors the chevron, so both eyes have their points
                    // facing outwards, like < >.
                    eye.MoveTo(x - (side * e), ey - e);
                    eye.LineTo(x + (side * e), ey);
                    eye.LineTo(x - (side * e), ey + e);
                    canvas.DrawPath(eye, line);
                }
                using (SKPath mouth = new())
                {
                    float my = cy + (r * 0.5f);
                    mouth.MoveTo(cx - (r * 0.3f), my);
                    // Four steps of 0.15 r carry the mouth from -0.3 r to +0.3 r. Odd steps rise
                    // by 0.08 r and even ones return to the line, giving two peaks.
                    for (int i = 1; i <= 4; i++)
                        mouth.LineTo(cx - (r * 0.3f) + (i * r * 0.15f), my + (i % 2 == 1 ? -r * 0.08f : 0f));
                    canvas.DrawPath(mouth, line);
                }
                break;
            // Handles Wobbly and any value without a case of its own: dot eyes and a mouth that
            // curves up, then down.
            default:
                using (SKPaint dot = Ink.Fill(Palette.Navy))
                {
                    canvas.DrawCircle(cx - ex, ey, e * 0.8f, dot);
                    canvas.DrawCircle(cx + ex, ey, e * 0.8f, dot);
                }
                using (SKPath mouth = new())
                {
                    float my = cy + (r * 0.5f);
                    mouth.MoveTo(cx - (r * 0.25f), my);
                    mouth.QuadTo(cx - (r * 0.12f), my - (r * 0.12f), cx, my);
                    mouth.QuadTo(cx + (r * 0.12f), my + (r * 0.12f), cx + (r * 0.25f), my);
                    canvas.DrawPath(mouth, line);
                }
                break;
        }
        // Drawn last so the edge covers the borders of the skin and hair.
        Ink.Outline(canvas, head, outline);
        canvas.Restore();
    }

    /// <summary>A round sticker backdrop: a soft shadow, a white rim and a tinted disc; the scene is clipped to the disc.</summary>
    public static void Sticker(SKCanvas canvas, float w, float h, SKColor tint, Action<SKCanvas> scene)
    {
        // Leaves a 10 pixel margin and lifts the disc by 3, giving the shadow room below. A 100 by
        // 100 sticker gets its centre at (50, 47), a rim radius of 40 and a disc radius of 31.
        float cx = w / 2f, cy = (h / 2f) - 3f, r = (Math.Min(w, h) / 2f) - 10f;
        using SKPath rim = Shapes.Circle(cx, cy, r);
        Ink.Shadow(canvas, rim, 5f, 4f, 0.3f);
        Ink.Flat(canvas, rim, Palette.White);
        using SKPath disc = Shapes.Circle(cx, cy, r - 9f);
        using (SKPaint fill = Ink.Fill(tint))
        {
            // The gradient's centre sits above the middle, so the light seems to come from the
            // top. Clamp keeps the plain tint beyond 1.2 r, which the lowest part of a large disc
            // reaches.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy - (r * 0.3f)), r * 1.2f,
                [Palette.Light(tint, 0.55f), tint], null, SKShaderTileMode.Clamp);
            canvas.DrawPath(disc, fill);
        }
        canvas.Save();
        canvas.ClipPath(disc, SKClipOperation.Intersect, true);
        // The scene draws in the sticker's own coordinates, not relative to the disc. It must
        // balance its own Save and Restore calls, or the Restore below won't remove the clip.
        scene(canvas);
        canvas.Restore();
        // Both outlines follow the scene, so it can't paint over them.
        Ink.Outline(canvas, disc, 3f, Palette.Fade(Palette.Navy, 0.25f));
        Ink.Outline(canvas, rim, 5f);
    }

    /// <summary>A round badge with an arrow, up for too heavy, down for too light.</summary>
    public static void ArrowBadge(SKCanvas canvas, float cx, float cy, float r, bool up, SKColor colour)
    {
        using SKPath disc = Shapes.Circle(cx, cy, r);
        Ink.Blob(canvas, disc, colour, 4f);
        // Flips the arrow vertically. As y grows downwards, -1 puts the tip at cy - 0.62 r and the
        // tail at cy + 0.55 r.
        float d = up ? -1f : 1f;
        SKPoint[] arrow =
        [
            new(cx, cy + (d * r * 0.62f)),
            new(cx + (r * 0.5f), cy + (d * r * 0.08f)),
            new(cx + (r * 0.2f), cy + (d * r * 0.08f)),
            new(cx + (r * 0.2f), cy - (d * r * 0.55f)),
            new(cx - (r * 0.2f), cy - (d * r * 0.55f)),
            new(cx - (r * 0.2f), cy + (d * r * 0.08f)),
            new(cx - (r * 0.5f), cy + (d * r * 0.08f)),
        ];
        using SKPath shape = Shapes.Rounded(arrow, r * 0.06f);
        // Outlined before filling: the white covers the inner half of the 5 pixel stroke, leaving
        // 2.5 around an arrow of full size.
        Ink.Outline(canvas, shape, 5f);
        Ink.Flat(canvas, shape, Palette.White);
    }
}
