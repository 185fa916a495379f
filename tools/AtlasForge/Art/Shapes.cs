/*
 * Builds the geometry that the drawing code fills, strokes or clips with; nothing is painted here.
 * Each shape method returns a new SKPath, which the caller owns and should dispose. Star, Play and
 * Gear work out corner points and pass them to Rounded, which softens each corner with help from
 * Toward, while the other shapes are built directly. Coordinates have y pointing down, so smaller
 * y values are higher up.
 */
using SkiaSharp;

namespace AtlasForge.Art;

/// <summary>Paths of the shapes the sprites share.</summary>
internal static class Shapes
{
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return path;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, r);
        return path;
    }

    /// <summary>
    /// Takes half-widths, so the oval is 2 rx wide and 2 ry high.
    /// </summary>
    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, true);
        return path;
    }

    /// <summary>A five-pointed star with rounded tips, point up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float innerRatio = 0.48f, float rounding = 0.14f)
    {
        var points = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones are notches, 36 degrees apart. Starting at -90
            // puts the first tip straight up; the next point is a notch at -54 degrees, at 0.48 of
            // the outer radius by default.
            float r = i % 2 == 0 ? outer : outer * innerRatio;
            float a = (-90f + (i * 36f)) * MathF.PI / 180f;
            points[i] = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return Rounded(points, outer * rounding);
    }

    /// <summary>A polygon whose corners are cut into arcs of the given radius.</summary>
    public static SKPath Rounded(SKPoint[] points, float radius)
    {
        var path = new SKPath();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            // The index wraps round, so the first corner's previous point is the last one and the
            // polygon needs no repeated end point.
            SKPoint prev = points[(i + n - 1) % n], p = points[i], next = points[(i + 1) % n];
            // The corner is cut at a and b, each up to radius away along its edge. For a corner at
            // (0, 0) with neighbours at (10, 0) and (0, 10) and radius 2, the cuts are at (2, 0)
            // and (0, 2).
            SKPoint a = Toward(p, prev, radius), b = Toward(p, next, radius);
            if (i == 0)
                path.MoveTo(a);
            else
                path.LineTo(a);
            // Uses the corner itself as control point, so the curve is a quadratic bend rather
            // than a true circular arc.
            path.QuadTo(p, b);
        }
        // Draws the last straight edge, back to the first corner's cut.
        path.Close();
        return path;
    }

    private static SKPoint Toward(SKPoint from, SKPoint to, float distance)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float length = MathF.Sqrt((dx * dx) + (dy * dy));
        // Goes at most half way, so the cuts from both ends of an edge can meet but never cross:
        // on an edge of 10, a distance of 8 becomes 5. The points must differ, because length is
        // the divisor.
        float t = Math.Min(distance, length / 2f) / length;
        return new SKPoint(from.X + (dx * t), from.Y + (dy * t));
    }

    /// <summary>A round-cornered triangle pointing right (a play sign), centred on (cx, cy).</summary>
    public static SKPath Play(float cx, float cy, float size, float rounding = 0.18f)
    {
        float h = size, w = size * 0.9f;
        // The flat side lies 0.4 w left of cx and the tip 0.6 w right. Size 100 gives w = 90, so x
        // runs from -36 to +54 before rounding.
        SKPoint[] points = [new(cx - (w * 0.4f), cy - (h / 2f)), new(cx + (w * 0.6f), cy), new(cx - (w * 0.4f), cy + (h / 2f))];
        return Rounded(points, size * rounding);
    }

    /// <summary>A heart, centred on (cx, cy), roughly size wide.</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size / 2f;
        var path = new SKPath();
        path.MoveTo(cx, cy + (s * 0.9f));
        path.CubicTo(cx - (s * 0.35f), cy + (s * 0.55f), cx - s, cy + (s * 0.1f), cx - s, cy - (s * 0.3f));
        // Ends at the notch between the lobes. The next two curves mirror the first two in reverse
        // order, so a change on one side needs its match on the other.
        path.CubicTo(cx - s, cy - (s * 0.85f), cx - (s * 0.25f), cy - (s * 1.0f), cx, cy - (s * 0.45f));
        path.CubicTo(cx + (s * 0.25f), cy - (s * 1.0f), cx + s, cy - (s * 0.85f), cx + s, cy - (s * 0.3f));
        path.CubicTo(cx + s, cy + (s * 0.1f), cx + (s * 0.35f), cy + (s * 0.55f), cx, cy + (s * 0.9f));
        path.Close();
        return path;
    }

    /// <summary>A drop (sweat, syrup), point up, centred on its round part.</summary>
    public static SKPath Drop(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy - (r * 2.1f));
        path.CubicTo(cx + (r * 0.4f), cy - (r * 1.2f), cx + r, cy - (r * 0.6f), cx + r, cy);
        // Sweeps from the right side through the bottom to the left. Passing false continues the
        // same contour instead of starting a new one.
        path.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 0f, 180f, false);
        path.CubicTo(cx - r, cy - (r * 0.6f), cx - (r * 0.4f), cy - (r * 1.2f), cx, cy - (r * 2.1f));
        path.Close();
        return path;
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static SKPath Sparkle(float cx, float cy, float r)
    {
        var path = new SKPath();
        // Sets how thin the rays are, since the sides bend towards control points k from the
        // centre. At 0.5 r the sides would be straight and the shape a diamond.
        float k = r * 0.18f;
        path.MoveTo(cx, cy - r);
        path.QuadTo(cx + k, cy - k, cx + r, cy);
        path.QuadTo(cx + k, cy + k, cx, cy + r);
        path.QuadTo(cx - k, cy + k, cx - r, cy);
        path.QuadTo(cx - k, cy - k, cx, cy - r);
        path.Close();
        return path;
    }

    /// <summary>A gear with the given number of teeth and a hole.</summary>
    public static SKPath Gear(float cx, float cy, float outer, float inner, int teeth, float hole)
    {
        var points = new List<SKPoint>();
        float step = 360f / teeth;
        for (int i = 0; i < teeth; i++)
        {
            // Angles for one tooth: its tip spans a0 to a1 and the valley after it b0 to b1. With
            // 8 teeth the step is 45 degrees, so the first tip runs from -9.9 to 9.9 and its
            // valley from 14.4 to 30.6; the next tip starts at 35.1, leaving equal flanks of 4.5.
            float a0 = (i * step) - (step * 0.22f), a1 = (i * step) + (step * 0.22f);
            float b0 = a1 + (step * 0.1f), b1 = (i * step) + step - (step * 0.32f);
            points.Add(Polar(cx, cy, outer, a0));
            points.Add(Polar(cx, cy, outer, a1));
            points.Add(Polar(cx, cy, inner, b0));
            points.Add(Polar(cx, cy, inner, b1));
        }
        SKPath path = Rounded([.. points], outer * 0.06f);
        path.AddCircle(cx, cy, hole, SKPathDirection.CounterClockwise);
        // With even-odd filling the inner circle is left empty, so whatever lies behind the gear
        // shows through.
        path.FillType = SKPathFillType.EvenOdd;
        return path;
    }

    /// <summary>
    /// Zero degrees points right and angles grow clockwise on screen, because y points down.
    /// </summary>
    public static SKPoint Polar(float cx, float cy, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
    }

    /// <summary>A zigzag crack from one point to another.</summary>
    public static SKPath Crack(params SKPoint[] points)
    {
        // Left open, unlike the other shapes, so a stroke doesn't join the last point back to the
        // first.
        var path = new SKPath();
        path.MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++)
            path.LineTo(points[i]);
        return path;
    }
}
