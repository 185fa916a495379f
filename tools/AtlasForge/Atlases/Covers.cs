/*
 * Paints song cover pictures with SkiaSharp from fixed shapes and colours. Each public method
 * hands Frame two ground colours and a callback, and Frame paints the card, runs the callback
 * clipped to it, then adds the gloss and the outlines. Later drawing covers earlier drawing, so
 * the order of calls inside a callback decides what lies in front. Picture coordinates are
 * absolute on a 160 by 160 grid, while w and h size the card and a few full-width details, so
 * another size would move the card but not the picture. Nothing is kept between calls except what
 * is on the canvas, and each rotation or clip sits between a Save and its Restore.
 */
using AtlasForge.Art;
using SkiaSharp;

namespace AtlasForge.Atlases;

/// <summary>The song covers: a rounded square with a picture of the song's name, all on a 160 pixel square.</summary>
internal static class Covers
{
    /// <summary>
    /// Outline width of the large shapes, in pixels; smaller details pass narrower widths of their
    /// own.
    /// </summary>
    private const float Line = 4f;

    /// <summary>The frame every cover shares: a shadow, a gradient ground, the picture clipped inside, a shine and the outline.</summary>
    private static void Frame(SKCanvas canvas, float w, float h, SKColor top, SKColor bottom, Action<SKCanvas> picture)
    {
        using SKPath card = Shapes.RoundRect(4f, 3f, w - 8f, h - 10f, 26f);
        // At 160 by 160 the card runs from 4 to 156 across and from 3 to 153 down. The shadow
        // comes first so that the ground covers its inner part.
        Ink.Shadow(canvas, card, 4f, 2.5f, 0.35f);
        using (SKPaint ground = Ink.Fill(top))
        {
            // The gradient starts at the card's top edge and ends at its bottom edge, 3 + (h - 10)
            // = h - 7, so both colours are reached in full. If the card's rectangle changes, these
            // points must change with it.
            ground.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 3f), new SKPoint(0f, h - 7f), [top, bottom], null, SKShaderTileMode.Clamp);
            canvas.DrawPath(card, ground);
        }
        // The clip lasts until the matching Restore below. A picture must balance its own Save and
        // Restore calls, or that Restore would undo the picture's state and leave the clip on for
        // the outlines.
        canvas.Save();
        canvas.ClipPath(card, SKClipOperation.Intersect, true);
        // The picture may draw past the card's edge, since the clip cuts it off. Several pictures
        // rely on this to hide line ends and square corners.
        picture(canvas);
        // A soft gloss across the top third of the card.
        using (SKPaint gloss = Ink.Fill(Palette.White))
        {
            // The white has faded to nothing at 50, where the rectangle below also ends, so the
            // gloss shows no lower edge.
            gloss.Shader = SKShader.CreateLinearGradient(new SKPoint(0f, 3f), new SKPoint(0f, 50f),
                [Palette.Fade(Palette.White, 0.28f), Palette.Fade(Palette.White, 0f)], null, SKShaderTileMode.Clamp);
            canvas.DrawRect(0f, 0f, w, 50f, gloss);
        }
        // The clip has to go before the outlines are drawn, because it would cut away any part of
        // them that lies outside the card.
        canvas.Restore();
        Ink.Outline(canvas, card, 2.5f, Palette.Fade(Palette.White, 0.6f));
        using SKPath edge = Shapes.RoundRect(4f, 3f, w - 8f, h - 10f, 26f);
        Ink.Outline(canvas, edge, Line);
    }

    /// <summary>
    /// Draws filled circles, each given as centre and radius, with one shared paint. They are drawn
    /// one at a time, so translucent dots that overlap would look denser where they meet.
    /// </summary>
    private static void Dots(SKCanvas canvas, SKColor colour, params (float X, float Y, float R)[] dots)
    {
        using SKPaint paint = Ink.Fill(colour);
        foreach (var (x, y, r) in dots)
            canvas.DrawCircle(x, y, r, paint);
    }

    /// <summary>
    /// Fills one sparkle shape per entry, given as centre and size, without an outline. The path is
    /// built and disposed inside the loop.
    /// </summary>
    private static void Sparkles(SKCanvas canvas, SKColor colour, params (float X, float Y, float R)[] spots)
    {
        foreach (var (x, y, r) in spots)
        {
            using SKPath s = Shapes.Sparkle(x, y, r);
            Ink.Flat(canvas, s, colour);
        }
    }

    // Lemon Peel Parade: a lemon under parade bunting, with a slice and confetti.
    public static void Lemon(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Light(Palette.Sky, 0.3f), Palette.Sky, c =>
    {
        using (SKPaint confetti = Ink.Fill(Palette.Pink))
        {
            SKColor[] colours = [Palette.Pink, Palette.White, Palette.Mint, Palette.Sun];
            (float X, float Y, float A)[] bits = [(22f, 60f, 20f), (138f, 58f, -30f), (130f, 128f, 45f), (20f, 100f, -15f), (64f, 140f, 30f), (146f, 96f, 10f)];
            // The colours repeat when they run out: with six bits and four colours, bits 4 and 5
            // are pink and white again.
            for (int i = 0; i < bits.Length; i++)
            {
                confetti.Color = colours[i % colours.Length];
                c.Save();
                // Each bit turns about its own centre, so X and Y stay the centre of the 10 by 5
                // strip. Without the Save and Restore around it the angles would add up from bit
                // to bit.
                c.RotateDegrees(bits[i].A, bits[i].X, bits[i].Y);
                c.DrawRoundRect(bits[i].X - 5f, bits[i].Y - 2.5f, 10f, 5f, 2f, 2f, confetti);
                c.Restore();
            }
        }
        // Bunting on a sagging string.
        using (var rope = new SKPath())
        {
            rope.MoveTo(0f, 18f);
            // The curve does not touch its control point: at the middle it hangs to 32, halfway
            // between 18 and 46.
            rope.QuadTo(80f, 46f, 160f, 18f);
            Ink.Outline(c, rope, 2.5f);
        }
        SKColor[] flags = [Palette.Pink, Palette.Sun, Palette.Mint, Palette.White, Palette.Tomato, Palette.Sun, Palette.Pink];
        for (int i = 0; i < flags.Length; i++)
        {
            float x = 14f + (i * 22f);
            float t = x / 160f;
            // This is the height of the rope's own curve at x. The control point lies midway at
            // 80, so x grows evenly with t and t is simply x / 160. The fourth flag has x = 80 and
            // t = 0.5, which gives 18 + 28 * 0.5 = 32. If the rope is reshaped, this formula must
            // follow or the flags come off it.
            float y = 18f + (28f * 2f * t * (1f - t));
            using SKPath flag = Shapes.Polygon(new SKPoint(x - 8f, y - 1f), new SKPoint(x + 8f, y + 1f), new SKPoint(x, y + 15f));
            Ink.Flat(c, flag, flags[i]);
            Ink.Outline(c, flag, 2.5f);
        }
        // A slice at the lower left.
        using (SKPath rind = Shapes.Circle(34f, 128f, 24f))
        {
            Ink.Flat(c, rind, Palette.Sun);
            Ink.Outline(c, rind, Line);
            using SKPath flesh = Shapes.Circle(34f, 128f, 17f);
            Ink.Flat(c, flesh, Palette.Light(Palette.Sun, 0.55f));
            using SKPaint seg = Ink.Stroke(Palette.Sun, 2.5f);
            // Six lines, 60 degrees apart, divide the flesh. Their length of 16 stops just short
            // of the flesh's radius of 17.
            for (int i = 0; i < 6; i++)
            {
                SKPoint p = Shapes.Polar(34f, 128f, 16f, i * 60f);
                c.DrawLine(34f, 128f, p.X, p.Y, seg);
            }
        }
        // The lemon: an oval with a nub at each end, leaning.
        c.Save();
        // The lemon is laid out level around its centre at (86, 90) and the canvas is turned
        // instead, so the points below are all in the unturned position.
        c.RotateDegrees(-18f, 86f, 90f);
        using (var lemon = new SKPath())
        {
            // Four curves, one per quarter, form an oval from 36 to 136 across and from 56 to 124
            // down.
            lemon.MoveTo(36f, 90f);
            lemon.CubicTo(36f, 62f, 62f, 56f, 86f, 56f);
            lemon.CubicTo(110f, 56f, 136f, 62f, 136f, 90f);
            lemon.CubicTo(136f, 118f, 110f, 124f, 86f, 124f);
            lemon.CubicTo(62f, 124f, 36f, 118f, 36f, 90f);
            lemon.Close();
            // The nubs overlap the oval's two ends. Simplify merges the three outlines into one,
            // as otherwise the outline would also run through the inside of the fruit. If it
            // returns null, the unmerged path is drawn.
            lemon.AddOval(new SKRect(26f, 84f, 42f, 96f));
            lemon.AddOval(new SKRect(130f, 84f, 146f, 96f));
            using SKPath whole = lemon.Simplify() ?? lemon;
            Ink.Shadow(c, whole, 4f, 3f, 0.3f);
            Ink.Body(c, whole, Palette.Sun, 0.35f, 0.1f);
            Dots(c, Palette.Fade(Palette.Orange, 0.45f), (70f, 100f, 2f), (100f, 108f, 2f), (112f, 80f, 2f), (86f, 76f, 1.6f), (60f, 80f, 1.6f), (118f, 100f, 1.6f));
            Ink.Shine(c, whole, 0.5f, 0.4f, 0.2f);
            Ink.Outline(c, whole, Line);
        }
        c.Restore();
        // A leaf at the top end.
        using (var leaf = new SKPath())
        {
            // The lemon's rotation has been undone, so these are plain card coordinates. Two
            // curves run from the stem end at (118, 58) to the tip at (148, 36) and back.
            leaf.MoveTo(118f, 58f);
            leaf.QuadTo(124f, 34f, 148f, 36f);
            leaf.QuadTo(142f, 58f, 118f, 58f);
            leaf.Close();
            Ink.Body(c, leaf, Palette.Mint, 0.3f, 0.1f);
            Ink.Outline(c, leaf, 3.5f);
            using SKPaint vein = Ink.Stroke(Palette.Navy, 2f);
            c.DrawLine(121f, 56f, 140f, 41f, vein);
        }
    });

    // Pocket Full of Candy: wrapped sweets and a lollipop spilling from a jeans pocket.
    public static void Candy(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Light(Palette.Pink, 0.45f), Palette.Pink, c =>
    {
        Dots(c, Palette.Fade(Palette.White, 0.5f), (20f, 24f, 4f), (140f, 30f, 3f), (26f, 140f, 3f), (142f, 120f, 4f), (36f, 50f, 2.5f));
        // One denim colour serves the pocket's front and, darkened, its back, so both change
        // together.
        SKColor denim = Palette.Mix(Palette.Sky, Palette.Navy, 0.25f);
        // The back of the pocket must come before the sweets and the front after them. The front's
        // top edge at 90 lies below this strip's top at 78, so the sweets appear to stand between
        // the two layers.
        using (SKPath back = Shapes.RoundRect(26f, 78f, 108f, 20f, 6f))
            Ink.Flat(c, back, Palette.Dark(denim, 0.4f));
        // Lollipop.
        using (var stick = new SKPath())
        {
            // The stick's foot at 96 ends up behind the pocket's front, and its upper end lies
            // under the lollipop's disc, so neither end is seen.
            stick.MoveTo(88f, 96f);
            stick.LineTo(98f, 40f);
            Ink.Tube(c, stick, Palette.White, 6f, 3f);
        }
        using (SKPath pop = Shapes.Circle(100f, 36f, 24f))
        {
            Ink.Shadow(c, pop, 3f, 2f, 0.25f);
            Ink.Flat(c, pop, Palette.White);
            c.Save();
            // The spiral grows to a radius of 60 * 0.45 = 27 while the disc has 24, so the clip
            // trims it at the rim. It is lifted again before the shine and the outline.
            c.ClipPath(pop, SKClipOperation.Intersect, true);
            using SKPaint swirl = Ink.Stroke(Palette.Pink, 7f);
            using var spiral = new SKPath();
            // A spiral from 61 points joined by straight lines. Each step turns 0.32 radians,
            // about 18 degrees, and moves out 0.45, which makes about three turns. One turn moves
            // out nearly 9, so the 7 wide stroke leaves a thin white gap between the rings.
            for (int i = 0; i <= 60; i++)
            {
                float a = i * 0.32f, r = i * 0.45f;
                var p = new SKPoint(100f + (r * MathF.Cos(a)), 36f + (r * MathF.Sin(a)));
                if (i == 0)
                    spiral.MoveTo(p);
                else
                    spiral.LineTo(p);
            }
            c.DrawPath(spiral, swirl);
            c.Restore();
            Ink.Shine(c, pop, 0.45f, 0.4f, 0.2f);
            Ink.Outline(c, pop, Line);
        }
        // These come before the pocket's front. The round parts of the first two end above its
        // edge at 90, while their lower wrapper ends reach past it and are covered.
        Wrapped(c, 52f, 70f, 17f, -25f, Palette.Sun);
        Wrapped(c, 126f, 74f, 14f, 30f, Palette.Mint);
        Wrapped(c, 70f, 46f, 12f, 15f, Palette.Tomato);
        // The pocket's front with stitching.
        using (var pocket = new SKPath())
        {
            pocket.MoveTo(22f, 90f);
            pocket.LineTo(138f, 90f);
            pocket.LineTo(134f, 136f);
            pocket.LineTo(80f, 156f);
            pocket.LineTo(26f, 136f);
            pocket.Close();
            using SKPath shape = Shapes.Rounded([new(22f, 90f), new(138f, 90f), new(134f, 136f), new(80f, 158f), new(26f, 136f)], 8f);
            Ink.Shadow(c, shape, -3f, 3f, 0.3f);
            Ink.Body(c, shape, denim, 0.2f, 0.15f);
            using SKPaint stitch = Ink.Stroke(Palette.Fade(Palette.Sun, 0.95f), 2f);
            // Dashes of 5 with gaps of 4 give the sewn look. The stitched path has the same five
            // corners as the pocket's front, moved inwards, so the two sets of points should be
            // changed together.
            stitch.PathEffect = SKPathEffect.CreateDash([5f, 4f], 0f);
            using SKPath inner = Shapes.Rounded([new(30f, 100f), new(130f, 100f), new(127f, 131f), new(80f, 148f), new(33f, 131f)], 6f);
            c.DrawPath(inner, stitch);
            Ink.Outline(c, shape, Line);
        }
    });

    /// <summary>
    /// Draws one sweet around (x, y), with its measurements scaled by r except for the outlines and
    /// the corner rounding, and turned as a whole by the given angle. The wrapper ends come first
    /// so that the round sweet covers their inner points.
    /// </summary>
    private static void Wrapped(SKCanvas c, float x, float y, float r, float degrees, SKColor colour)
    {
        c.Save();
        c.RotateDegrees(degrees, x, y);
        // The sign mirrors one triangle to the left and the right. With r = 10 its point lies 8
        // from the centre, inside the sweet, and its outer edge lies 18 out and reaches 7.5 up and
        // down.
        foreach (float side in new[] { -1f, 1f })
        {
            using SKPath twist = Shapes.Rounded([new(x + (side * r * 0.8f), y), new(x + (side * r * 1.8f), y - (r * 0.75f)), new(x + (side * r * 1.8f), y + (r * 0.75f))], 3f);
            Ink.Body(c, twist, Palette.Light(colour, 0.2f));
            Ink.Outline(c, twist, 3f);
        }
        using SKPath sweet = Shapes.Circle(x, y, r);
        Ink.Body(c, sweet, colour, 0.3f, 0.1f);
        c.Save();
        c.ClipPath(sweet, SKClipOperation.Intersect, true);
        using (SKPaint stripe = Ink.Stroke(Palette.Fade(Palette.White, 0.75f), r * 0.28f))
        {
            // Five diagonals rise from lower left to upper right, 0.7 r apart across. With r = 10
            // they cross the middle height at -14, -7, 0, 7 and 14 from the centre, and the clip
            // cuts them to the circle.
            for (int i = -2; i <= 2; i++)
                c.DrawLine(x + (i * r * 0.7f) - r, y + r, x + (i * r * 0.7f) + r, y - r, stripe);
        }
        // This Restore drops only the clip, so that the outline is drawn whole but still turned.
        // The one after the outline undoes the rotation.
        c.Restore();
        Ink.Outline(c, sweet, 3.5f);
        c.Restore();
    }

    // Neon Noodle Bar: a noodle bowl and chopsticks drawn in glowing neon tubes on a dark wall.
    public static void Noodle(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Mix(Palette.Navy, Palette.Purple, 0.25f), Palette.Dark(Palette.Navy, 0.5f), c =>
    {
        // Brick lines on the wall.
        using (SKPaint brick = Ink.Stroke(Palette.Fade(Palette.White, 0.06f), 2f))
        {
            // Eight rows, 20 high, start at 12 and reach 152, close to the card's bottom edge.
            for (int row = 0; row < 8; row++)
            {
                float y = 12f + (row * 20f);
                c.DrawLine(0f, y, w, y, brick);
                // Odd rows start 20 further right, half of the 40 wide brick, so the upright
                // joints alternate from row to row.
                for (float x = row % 2 == 0 ? 10f : 30f; x < w; x += 40f)
                    c.DrawLine(x, y, x, y + 20f, brick);
            }
        }
        using (var steam = new SKPath())
        {
            // MoveTo starts a separate curve for each wisp within one path. Neon then strokes all
            // three in one go, so their glows do not build up where they meet.
            foreach (float x in new[] { 58f, 80f, 102f })
            {
                steam.MoveTo(x, 62f);
                steam.CubicTo(x - 8f, 52f, x + 8f, 44f, x, 32f);
            }
            Neon(c, steam, Palette.Mint, 3f);
        }
        using (var sticks = new SKPath())
        {
            // The sticks' lower ends reach down to the noodles, which are drawn afterwards
            // together with the bowl and so cross in front of them.
            sticks.MoveTo(100f, 80f);
            sticks.LineTo(140f, 22f);
            sticks.MoveTo(110f, 84f);
            sticks.LineTo(150f, 34f);
            Neon(c, sticks, Palette.Sky, 4f);
        }
        using (var noodles = new SKPath())
        {
            for (int i = 0; i < 3; i++)
            {
                // Each strand lies 4 lower and starts 6 further right than the one before, so the
                // first runs from 40 to 120 and the last from 52 to 132.
                float y = 78f + (i * 4f);
                noodles.MoveTo(40f + (i * 6f), y);
                for (int k = 0; k < 4; k++)
                {
                    float x0 = 40f + (i * 6f) + (k * 20f);
                    // One wave, 20 wide: up in the first half and down in the second. The control
                    // points are 8 from the middle line, so the curve itself swings 4. The line
                    // through each joint is straight from one control point to the next, which
                    // keeps the strand free of kinks.
                    noodles.QuadTo(x0 + 5f, y - 8f, x0 + 10f, y);
                    noodles.QuadTo(x0 + 15f, y + 8f, x0 + 20f, y);
                }
            }
            Neon(c, noodles, Palette.Sun, 3f);
        }
        using (var bowl = new SKPath())
        {
            bowl.MoveTo(28f, 90f);
            bowl.LineTo(132f, 90f);
            // The rectangle's centre is at (80, 90), so the half circle starts where the rim line
            // ended, at (132, 90), runs below through 140 and ends at (28, 90). Passing false
            // continues the same outline instead of starting a new one.
            bowl.ArcTo(new SKRect(28f, 40f, 132f, 140f), 0f, 180f, false);
            bowl.Close();
            // The foot is a separate line that touches the bowl at its lowest point. Close must
            // come first, or the rim would not be joined up.
            bowl.MoveTo(62f, 140f);
            bowl.LineTo(98f, 140f);
            Neon(c, bowl, Palette.Pink, 4.5f);
        }
        using (var wave = new SKPath())
        {
            wave.MoveTo(48f, 112f);
            wave.QuadTo(56f, 104f, 64f, 112f);
            wave.QuadTo(72f, 120f, 80f, 112f);
            wave.QuadTo(88f, 104f, 96f, 112f);
            wave.QuadTo(104f, 120f, 112f, 112f);
            Neon(c, wave, Palette.Light(Palette.Pink, 0.3f), 2.5f);
        }
    });

    // A neon tube: a wide soft glow, the coloured tube and a white-hot core.
    private static void Neon(SKCanvas c, SKPath path, SKColor colour, float width)
    {
        // The three strokes go from wide to narrow so that each leaves the edge of the one below
        // visible. For a width of 4.5 the glow is 13.5 wide with a blur of 7.2, and the core is
        // 1.8. The path is only stroked, so open curves are fine.
        using (SKPaint glow = Ink.Stroke(Palette.Fade(colour, 0.7f), width * 3f))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.6f);
            c.DrawPath(path, glow);
        }
        using (SKPaint tube = Ink.Stroke(colour, width))
            c.DrawPath(path, tube);
        using SKPaint core = Ink.Stroke(Palette.Light(colour, 0.75f), width * 0.4f);
        c.DrawPath(path, core);
    }

    // Midnight Milkshake: a pink shake with cream, cherry and straw under a crescent moon.
    public static void Milkshake(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Dark(Palette.Purple, 0.55f), Palette.Mix(Palette.Purple, Palette.Pink, 0.3f), c =>
    {
        Sparkles(c, Palette.Fade(Palette.White, 0.9f), (120f, 26f, 6f), (140f, 60f, 4f), (24f, 96f, 4f), (134f, 104f, 5f), (70f, 20f, 3.5f));
        Dots(c, Palette.Fade(Palette.White, 0.7f), (100f, 14f, 1.5f), (30f, 130f, 1.5f), (146f, 138f, 1.5f), (16f, 70f, 1.5f));
        using (var moon = new SKPath())
        {
            moon.AddCircle(40f, 40f, 22f);
            using var bite = new SKPath();
            // Taking a smaller circle, shifted up and to the right, out of the moon leaves a
            // crescent that is thickest at the lower left. If the operation returns null, the full
            // disc is drawn.
            bite.AddCircle(52f, 32f, 19f);
            using SKPath crescent = moon.Op(bite, SKPathOp.Difference) ?? moon;
            using (SKPaint glow = Ink.Fill(Palette.Fade(Palette.Sun, 0.5f)))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
                c.DrawPath(crescent, glow);
            }
            Ink.Body(c, crescent, Palette.Sun, 0.4f, 0f);
            Ink.Outline(c, crescent, 3f);
        }
        // Straw behind the cream.
        using (var straw = new SKPath())
        {
            // The straw's lower end at 70 is covered by the cream, which is drawn later.
            straw.MoveTo(88f, 70f);
            straw.LineTo(108f, 18f);
            Ink.Tube(c, straw, Palette.White, 8f, 3f);
            using SKPaint stripes = Ink.Stroke(Palette.Tomato, 8f);
            // Square dash ends are needed here: round ones would add half the width, 4, at both
            // ends of each dash and close the gaps of 6.
            stripes.StrokeCap = SKStrokeCap.Butt;
            stripes.PathEffect = SKPathEffect.CreateDash([6f, 6f], 0f);
            c.DrawPath(straw, stripes);
        }
        using SKPath glass = Shapes.Rounded([new(50f, 66f), new(110f, 66f), new(98f, 146f), new(62f, 146f)], 6f);
        Ink.Shadow(c, glass, 4f, 3f, 0.35f);
        // The glass is translucent, so the night ground shows through the strip between the rim at
        // 66 and the top of the shake at 74.
        Ink.Flat(c, glass, Palette.Fade(Palette.White, 0.35f));
        c.Save();
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        // The shake is a plain rectangle larger than the glass at the sides and the bottom. The
        // clip gives it the glass's slanted walls and rounded corners.
        using (SKPath shake = Shapes.RoundRect(40f, 74f, 80f, 80f, 0f))
            Ink.Body(c, shake, Palette.Pink, 0.35f, 0.15f);
        using (SKPaint gleam = Ink.Stroke(Palette.Fade(Palette.White, 0.6f), 5f))
            c.DrawLine(62f, 82f, 68f, 136f, gleam);
        c.Restore();
        Ink.Outline(c, glass, Line);
        using (var cream = new SKPath())
        {
            // Four overlapping circles become one puff, so the outline follows only its outer
            // edge. It is drawn after the glass's outline and hides the middle of the rim.
            cream.AddCircle(62f, 64f, 13f);
            cream.AddCircle(80f, 58f, 16f);
            cream.AddCircle(98f, 64f, 13f);
            cream.AddCircle(80f, 70f, 12f);
            using SKPath puff = cream.Simplify() ?? cream;
            Ink.Body(c, puff, Palette.White, 0f, 0.1f);
            Ink.Outline(c, puff, Line);
        }
        using (var stem = new SKPath())
        {
            // The stem begins inside the cherry, whose top is at 33, and is drawn first so that
            // the cherry hides its lower end.
            stem.MoveTo(82f, 38f);
            stem.QuadTo(84f, 26f, 94f, 22f);
            Ink.Outline(c, stem, 3f);
        }
        using (SKPath cherry = Shapes.Circle(80f, 42f, 9f))
        {
            Ink.Body(c, cherry, Palette.Tomato, 0.2f, 0.1f);
            Ink.Outline(c, cherry, 3.5f);
            Dots(c, Palette.Fade(Palette.White, 0.85f), (77f, 39f, 2.5f));
        }
    });

    // Glass Elevator: a glass cabin on its cables between the rails, with call buttons.
    public static void Elevator(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Light(Palette.Sky, 0.55f), Palette.Sky, c =>
    {
        // Far-off towers.
        using (SKPaint tower = Ink.Fill(Palette.Fade(Palette.White, 0.5f)))
        {
            // The towers run on below the card's edge at 153, so the clip cuts off their rounded
            // feet and they seem to stand on the ground line.
            c.DrawRoundRect(8f, 96f, 24f, 70f, 4f, 4f, tower);
            c.DrawRoundRect(130f, 80f, 22f, 90f, 4f, 4f, tower);
            c.DrawRoundRect(118f, 112f, 20f, 60f, 4f, 4f, tower);
        }
        using (SKPaint cloud = Ink.Fill(Palette.White))
        {
            c.DrawOval(28f, 36f, 16f, 8f, cloud);
            c.DrawOval(40f, 32f, 12f, 8f, cloud);
        }
        using (SKPaint rail = Ink.Stroke(Palette.Mix(Palette.Navy, Palette.Grey, 0.4f), 5f))
        {
            // The rails start above the card and end below it, so the clip hides their ends and
            // they look endless.
            c.DrawLine(40f, -4f, 40f, 170f, rail);
            c.DrawLine(120f, -4f, 120f, 170f, rail);
        }
        using (SKPaint cable = Ink.Stroke(Palette.Navy, 2.5f))
        {
            // The cables reach 2 pixels into the cabin, whose top is at 42. The roof is painted
            // over their ends later, so no gap shows between cable and cabin.
            c.DrawLine(70f, -4f, 70f, 44f, cable);
            c.DrawLine(90f, -4f, 90f, 44f, cable);
        }
        using SKPath cabin = Shapes.RoundRect(46f, 42f, 68f, 96f, 10f);
        Ink.Shadow(c, cabin, 4f, 3f, 0.3f);
        Ink.Flat(c, cabin, Palette.Fade(Palette.White, 0.55f));
        c.Save();
        c.ClipPath(cabin, SKClipOperation.Intersect, true);
        using (SKPaint pane = Ink.Fill(Palette.Fade(Palette.Sky, 0.55f)))
            c.DrawRect(46f, 56f, 68f, 70f, pane);
        using (SKPaint shine = Ink.Stroke(Palette.Fade(Palette.White, 0.85f), 5f))
        {
            c.DrawLine(54f, 112f, 76f, 64f, shine);
            c.DrawLine(64f, 118f, 72f, 100f, shine);
            c.DrawLine(92f, 120f, 108f, 86f, shine);
        }
        // Roof and floor are wider than the cabin and have square corners; the clip shapes them to
        // its rounded outline. They meet the pane at 56 and at 126.
        using (SKPath roof = Shapes.RoundRect(40f, 40f, 80f, 16f, 0f))
            Ink.Body(c, roof, Palette.Pink);
        using (SKPath floor = Shapes.RoundRect(40f, 126f, 80f, 14f, 0f))
            Ink.Body(c, floor, Palette.Pink);
        using (SKPaint frame = Ink.Stroke(Palette.Navy, 3f))
        {
            // The two level lines lie exactly on the seams between the pane and the roof and
            // floor, so they must come after all three. The upright one splits the glass into two
            // doors.
            c.DrawLine(46f, 56f, 114f, 56f, frame);
            c.DrawLine(46f, 126f, 114f, 126f, frame);
            c.DrawLine(80f, 56f, 80f, 126f, frame);
        }
        c.Restore();
        Ink.Outline(c, cabin, Line);
        // Call buttons.
        using (SKPath plate = Shapes.RoundRect(126f, 60f, 22f, 44f, 8f))
        {
            Ink.Blob(c, plate, Palette.White, 3f, true, false);
        }
        // Both arrows are centred on the plate at x = 137 and keep the same distance of 6 from its
        // middle at 82, one above and one below.
        using (SKPath up = Shapes.Rounded([new(137f, 66f), new(143f, 76f), new(131f, 76f)], 1.5f))
        {
            Ink.Flat(c, up, Palette.Mint);
            Ink.Outline(c, up, 2f);
        }
        using (SKPath down = Shapes.Rounded([new(131f, 88f), new(143f, 88f), new(137f, 98f)], 1.5f))
        {
            Ink.Flat(c, down, Palette.Tomato);
            Ink.Outline(c, down, 2f);
        }
    });

    // Marshmallow Stomp: a sneaker stamping a marshmallow flat between two frightened ones.
    public static void Marshmallow(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Light(Palette.Mint, 0.5f), Palette.Mint, c =>
    {
        // The strip is wider than the card on both sides and runs past its bottom, so only its top
        // edge at 132 is visible.
        using (SKPath ground = Shapes.RoundRect(-4f, 132f, w + 8f, 40f, 0f))
            Ink.Flat(c, ground, Palette.Fade(Palette.Dark(Palette.Mint, 0.25f), 0.5f));
        Mallow(c, 32f, 126f, 18f, 30f, Palette.Pink);
        Mallow(c, 128f, 126f, 18f, 30f, Palette.White);
        // The flattened one is wide and only 8 high, which keeps it under the limit at which
        // Mallow draws a face.
        Mallow(c, 80f, 132f, 34f, 8f, Palette.Light(Palette.Pink, 0.5f));
        using (SKPaint impact = Ink.Stroke(Palette.Navy, 3.5f))
        {
            c.DrawLine(40f, 136f, 30f, 144f, impact);
            c.DrawLine(120f, 136f, 130f, 144f, impact);
        }
        using (SKPaint whoosh = Ink.Stroke(Palette.Fade(Palette.White, 0.9f), 4f))
        {
            c.DrawLine(60f, 14f, 60f, 26f, whoosh);
            c.DrawLine(80f, 10f, 80f, 24f, whoosh);
            c.DrawLine(100f, 14f, 100f, 26f, whoosh);
        }
        // The sneaker, sole down, toe to the right, coming down on the middle one.
        using SKPath sneaker = Shapes.Rounded([new(46f, 110f), new(46f, 52f), new(72f, 38f), new(82f, 54f), new(104f, 64f), new(118f, 78f), new(118f, 110f)], 10f);
        // The sneaker comes after the marshmallows. Its lowest edge at 110 lies just above the top
        // of the flattened one, at about 112, so it seems to press on it.
        Ink.Shadow(c, sneaker, 4f, 3f, 0.3f);
        Ink.Body(c, sneaker, Palette.Tomato, 0.3f, 0.1f);
        c.Save();
        c.ClipPath(sneaker, SKClipOperation.Intersect, true);
        // The sole reaches below the sneaker's edge at 110, and the clip gives it the rounded heel
        // and toe.
        using (SKPaint sole = Ink.Fill(Palette.White))
            c.DrawRect(40f, 96f, 84f, 20f, sole);
        using (SKPaint line = Ink.Stroke(Palette.Navy, 3f))
            c.DrawLine(40f, 96f, 124f, 96f, line);
        using (SKPaint lace = Ink.Stroke(Palette.White, 4f))
        {
            c.DrawLine(80f, 60f, 90f, 54f, lace);
            c.DrawLine(88f, 68f, 98f, 62f, lace);
        }
        using (SKPaint toe = Ink.Fill(Palette.Fade(Palette.White, 0.9f)))
            c.DrawOval(108f, 90f, 12f, 8f, toe);
        c.Restore();
        Ink.Shine(c, sneaker, 0.35f, 0.3f, 0.15f);
        Ink.Outline(c, sneaker, Line);
    });

    // A marshmallow: a rounded cylinder seen from the side, its top face a shade lighter.
    private static void Mallow(SKCanvas c, float cx, float bottom, float rx, float height, SKColor colour)
    {
        // The end caps are flat ellipses scaled from the width, as a round face looks when seen
        // almost from the side: rx = 18 gives 6.3.
        float capRy = rx * 0.35f;
        using var body = new SKPath();
        // The caps are added outside the given height, so bottom is the middle of the lower cap
        // and not the lowest point. With bottom = 126, height = 30 and rx = 18 the body runs from
        // 89.7 to 132.3.
        body.AddRoundRect(new SKRect(cx - rx, bottom - height - capRy, cx + rx, bottom + capRy), rx * 0.5f, capRy * 1.2f);
        Ink.Shadow(c, body, 3f, 2f, 0.25f);
        Ink.Body(c, body, colour, 0.2f, 0.12f);
        using (SKPath top = Shapes.Oval(cx, bottom - height, rx * 0.8f, capRy * 0.7f))
            Ink.Flat(c, top, Palette.Fade(Palette.White, 0.55f));
        Ink.Outline(c, body, 3.5f);
        // Only tall marshmallows get a face, as eyes and mouth would not fit on a flat one. At a
        // height of 30 the eyes sit 10.5 above bottom and the small open mouth 2.4 above it.
        if (height > 20f)
        {
            Dots(c, Palette.Navy, (cx - (rx * 0.35f), bottom - (height * 0.35f), 2.5f), (cx + (rx * 0.35f), bottom - (height * 0.35f), 2.5f));
            using SKPaint mouth = Ink.Stroke(Palette.Navy, 2.5f);
            c.DrawCircle(cx, bottom - (height * 0.08f), 3f, mouth);
        }
    }

    // Rocket Lunchbox: a rocket blasting out of an open lunchbox.
    public static void Rocket(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Light(Palette.Sun, 0.45f), Palette.Sun, c =>
    {
        Sparkles(c, Palette.White, (26f, 30f, 7f), (136f, 44f, 6f), (20f, 72f, 4f));
        // Flame and smoke under the rocket.
        c.Save();
        // The flame has to lie behind the lunchbox and the rocket in front of it, so they are
        // drawn in two separate steps. Both must use the same angle and pivot, or the flame would
        // no longer line up with the rocket.
        c.RotateDegrees(14f, 84f, 64f);
        using (var flame = new SKPath())
        {
            // The flame starts at 92, slightly above the rocket's base at 94, so the rocket covers
            // its upper edge.
            flame.MoveTo(72f, 92f);
            flame.QuadTo(70f, 118f, 84f, 132f);
            flame.QuadTo(98f, 118f, 96f, 92f);
            flame.Close();
            Ink.Body(c, flame, Palette.Orange, 0.5f, 0f);
            Ink.Outline(c, flame, 3f);
            using var core = new SKPath();
            core.MoveTo(78f, 92f);
            core.QuadTo(78f, 110f, 84f, 118f);
            core.QuadTo(90f, 110f, 90f, 92f);
            core.Close();
            Ink.Flat(c, core, Palette.Light(Palette.Sun, 0.4f));
        }
        c.Restore();
        // The lunchbox, lid thrown open.
        using (SKPath lid = Shapes.RoundRect(18f, 90f, 56f, 14f, 5f))
        {
            c.Save();
            // The pivot lies on the lid's bottom edge near its left end, like a hinge, so the
            // negative angle lifts the right end.
            c.RotateDegrees(-28f, 24f, 104f);
            Ink.Body(c, lid, Palette.Dark(Palette.Tomato, 0.1f));
            Ink.Outline(c, lid, 3.5f);
            c.Restore();
        }
        using (var puffs = new SKPath())
        {
            // The box is drawn over the lower part of the smoke, so the smoke seems to rise out of
            // it.
            puffs.AddCircle(56f, 110f, 11f);
            puffs.AddCircle(74f, 104f, 13f);
            puffs.AddCircle(96f, 106f, 12f);
            puffs.AddCircle(114f, 110f, 10f);
            using SKPath smoke = puffs.Simplify() ?? puffs;
            Ink.Body(c, smoke, Palette.White, 0f, 0.1f);
            Ink.Outline(c, smoke, 3f);
        }
        using (SKPath box = Shapes.RoundRect(24f, 108f, 112f, 42f, 10f))
        {
            Ink.Shadow(c, box, 3f, 2f, 0.3f);
            Ink.Body(c, box, Palette.Tomato);
            // The band needs no clip, because at its height the box's sides are straight. The
            // box's outline is drawn last and covers the band's ends.
            using (SKPaint band = Ink.Fill(Palette.White))
                c.DrawRect(24f, 122f, 112f, 8f, band);
            using (SKPath latch = Shapes.RoundRect(72f, 116f, 16f, 18f, 4f))
                Ink.Blob(c, latch, Palette.Sun, 2.5f, false, false);
            Ink.Outline(c, box, Line);
        }
        // The rocket.
        c.Save();
        c.RotateDegrees(14f, 84f, 64f);
        // One fin is mirrored about the rocket's middle line at 84. The fins come before the body,
        // which hides their inner edges.
        foreach (float side in new[] { -1f, 1f })
        {
            using SKPath fin = Shapes.Rounded([new(84f + (side * 10f), 70f), new(84f + (side * 26f), 94f), new(84f + (side * 12f), 92f)], 3f);
            Ink.Body(c, fin, Palette.Pink);
            Ink.Outline(c, fin, 3f);
        }
        using (var body = new SKPath())
        {
            body.MoveTo(84f, 14f);
            body.CubicTo(104f, 30f, 102f, 70f, 96f, 94f);
            body.LineTo(72f, 94f);
            body.CubicTo(66f, 70f, 64f, 30f, 84f, 14f);
            body.Close();
            Ink.Body(c, body, Palette.White, 0f, 0.12f);
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            // A plain rectangle is enough for the nose, as the clip to the body cuts it to the
            // curved tip. The navy line then covers its lower edge at 32.
            using (SKPaint nose = Ink.Fill(Palette.Pink))
                c.DrawRect(60f, 0f, 50f, 32f, nose);
            using (SKPaint line = Ink.Stroke(Palette.Navy, 3f))
                c.DrawLine(60f, 32f, 110f, 32f, line);
            c.Restore();
            Ink.Outline(c, body, Line);
        }
        using (SKPath window = Shapes.Circle(84f, 54f, 10f))
        {
            Ink.Body(c, window, Palette.Sky, 0.4f, 0.1f);
            Ink.Outline(c, window, 3.5f);
            Dots(c, Palette.Fade(Palette.White, 0.9f), (81f, 51f, 3f));
        }
        c.Restore();
    });

    // Turbo Waffle: a golden waffle with butter and syrup racing past on speed lines.
    public static void Waffle(SKCanvas canvas, float w, float h) => Frame(canvas, w, h, Palette.Light(Palette.Tomato, 0.3f), Palette.Tomato, c =>
    {
        using (SKPaint speed = Ink.Stroke(Palette.Fade(Palette.White, 0.85f), 6f))
        {
            c.DrawLine(10f, 50f, 42f, 50f, speed);
            c.DrawLine(4f, 78f, 30f, 78f, speed);
            c.DrawLine(12f, 106f, 40f, 106f, speed);
            c.DrawLine(22f, 130f, 44f, 130f, speed);
        }
        SKColor gold = Palette.Mix(Palette.Sun, Palette.Brown, 0.35f);
        c.Save();
        // The pivot is the waffle's centre, 46 + 46 and 38 + 46. The syrup and the butter are
        // drawn under the same rotation, so they lean with the waffle.
        c.RotateDegrees(-12f, 92f, 84f);
        using (SKPath waffle = Shapes.RoundRect(46f, 38f, 92f, 92f, 18f))
        {
            Ink.Shadow(c, waffle, 5f, 3f, 0.35f);
            Ink.Body(c, waffle, gold, 0.3f, 0.1f);
            using SKPaint hole = Ink.Fill(Palette.Mix(gold, Palette.Brown, 0.6f));
            using SKPaint lip = Ink.Stroke(Palette.Fade(Palette.White, 0.35f), 2f);
            for (int row = 0; row < 4; row++)
            {
                for (int col = 0; col < 4; col++)
                {
                    // The holes are 14 wide and repeat every 20.5, which leaves ridges of 6.5. The
                    // last column ends at 129.5, so the border on the right is 8.5 against 8 on
                    // the left.
                    var cell = new SKRect(54f + (col * 20.5f), 46f + (row * 20.5f), 54f + (col * 20.5f) + 14f, 46f + (row * 20.5f) + 14f);
                    c.DrawRoundRect(cell, 3.5f, 3.5f, hole);
                    c.DrawLine(cell.Left + 2f, cell.Bottom + 1f, cell.Right - 2f, cell.Bottom + 1f, lip);
                }
            }
            Ink.Outline(c, waffle, Line);
        }
        // Syrup over the top edge, then the butter.
        using (var syrup = new SKPath())
        {
            // The syrup bulges to 34 at the middle, above the waffle's top edge at 38, so it seems
            // to flow over it. The lower side forms drips of different lengths, the longest of
            // them down to 84.
            syrup.MoveTo(64f, 40f);
            syrup.QuadTo(92f, 28f, 120f, 40f);
            syrup.LineTo(120f, 62f);
            syrup.QuadTo(120f, 70f, 114f, 70f);
            syrup.QuadTo(108f, 70f, 108f, 60f);
            syrup.LineTo(106f, 54f);
            syrup.QuadTo(98f, 56f, 96f, 76f);
            syrup.QuadTo(95f, 84f, 89f, 84f);
            syrup.QuadTo(83f, 84f, 83f, 74f);
            syrup.LineTo(82f, 56f);
            syrup.QuadTo(70f, 54f, 68f, 60f);
            syrup.QuadTo(66f, 66f, 62f, 64f);
            syrup.Close();
            Ink.Body(c, syrup, Palette.Mix(Palette.Orange, Palette.Brown, 0.6f), 0.25f, 0.1f);
            Ink.Outline(c, syrup, 3f);
        }
        using (SKPath butter = Shapes.RoundRect(80f, 26f, 28f, 20f, 5f))
        {
            Ink.Body(c, butter, Palette.Light(Palette.Sun, 0.55f), 0.3f, 0f);
            Ink.Outline(c, butter, 3f);
        }
        c.Restore();
        // Drawn after the rotation is undone, so the sparkles stay upright and their positions are
        // plain card coordinates.
        Sparkles(c, Palette.White, (140f, 26f, 7f), (146f, 132f, 5f));
    });

    /// <summary>A cover for a song without a picture of its own: a music note on a colour picked by the name, with its initials.</summary>
    public static void Fallback(SKCanvas canvas, float w, float h, string name)
    {
        SKColor[] grounds = [Palette.Sky, Palette.Pink, Palette.Mint, Palette.Sun, Palette.Tomato, Palette.Purple];
        // The hash is computed here because string.GetHashCode differs from one run of .NET to the
        // next, while a name should keep its colour. The mask clears the sign bit, so the index is
        // never negative. For "A" the hash is 17 * 31 + 65 = 592, and 592 % 6 = 4 picks Tomato; an
        // empty name keeps 17 and gets Purple. Adding or reordering grounds changes the colours of
        // existing names.
        int hash = 17;
        foreach (char ch in name)
            hash = unchecked((hash * 31) + ch) & 0x7FFFFFFF;
        SKColor ground = grounds[hash % grounds.Length];
        // Takes the first letter of the first two words in upper case, so "lemon  peel parade"
        // gives "LP". Dropping empty entries matters because word[0] would throw on the empty
        // piece between two spaces. An empty or blank name gives an empty string.
        string initials = string.Concat(name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(2).Select(word => char.ToUpperInvariant(word[0])));
        Frame(canvas, w, h, Palette.Light(ground, 0.4f), ground, c =>
        {
            Sparkles(c, Palette.Fade(Palette.White, 0.8f), (30f, 30f, 7f), (132f, 40f, 5f));
            using (var note = new SKPath())
            {
                // Two joined notes: the stems stand on the right edges of the heads, at 70 and
                // 120, and a slanted beam 16 thick links their tops. Merging the five parts keeps
                // inner edges out of the outline.
                note.AddOval(new SKRect(36f, 84f, 70f, 110f));
                note.AddOval(new SKRect(86f, 72f, 120f, 98f));
                note.AddRect(new SKRect(62f, 32f, 70f, 98f));
                note.AddRect(new SKRect(112f, 22f, 120f, 86f));
                note.AddPoly([new(62f, 32f), new(120f, 18f), new(120f, 34f), new(62f, 48f)], true);
                using SKPath shape = note.Simplify() ?? note;
                Ink.Blob(c, shape, Palette.White, Line);
            }
            // Without initials the label is left out and the note stands alone.
            if (initials.Length > 0)
                Lettering.Label(c, initials, new SKRect(30f, 116f, 130f, 144f), 30f, Palette.White, 3f);
        });
    }
}
