/*
 * Builds the plan of the "Died" atlas: Make pairs each sprite name and pixel size with a drawing
 * callback, the fixed sprites first and then one badge per difficulty label it is handed. The
 * three large scenes, Fallen, TooFat and TooThin, hand their picture to Figures.Sticker as a
 * callback, with coordinates laid out for a 300 by 300 sprite. Inside a scene the order of calls
 * is the depth order: what is drawn later covers what came before. Badge takes its colour from
 * LevelColour, which falls back on StableHash and the Others array for labels outside its list.
 */
using AtlasForge.Art;
using SkiaSharp;

namespace AtlasForge.Atlases;

/// <summary>The revive and results screens and the song rows: countdown digits, cause-of-death pictures, stars and difficulty badges.</summary>
internal static class DiedAtlas
{
    public static AtlasPlan Make(IReadOnlyList<string> levels)
    {
        var sprites = new List<SpritePlan>();
        // Six sprites, js_0 to js_5; the upper bound is inclusive.
        for (int digit = 0; digit <= 5; digit++)
        {
            // A fresh string per pass, because the callback below captures the variable: capturing
            // digit itself would let a callback that runs after the loop see 6.
            string text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The text box is inset by 4 on each side, so 142 by 182 of the 150 by 190 sprite is
            // left for the digit.
            sprites.Add(new SpritePlan("js_" + text, 150, 190, (c, w, h) =>
                Lettering.WordArt(c, text, new SKRect(4f, 4f, w - 4f, h - 4f), Palette.Light(Palette.Sun, 0.15f), Palette.Orange, 14f, 7f, 0f, 0f)));
        }
        // These three are passed as method groups, so their signatures must keep matching the
        // canvas, width and height callback.
        sprites.Add(new SpritePlan("js_sb", 300, 300, Fallen));
        sprites.Add(new SpritePlan("fat", 300, 300, TooFat));
        sprites.Add(new SpritePlan("thin", 300, 300, TooThin));
        sprites.Add(new SpritePlan("js_st", 150, 150, (c, w, h) => Stars.Lit(c, w, h, 7f)));
        sprites.Add(new SpritePlan("js_st_hui", 150, 150, (c, w, h) => Stars.Unlit(c, w, h, 7f)));
        sprites.Add(new SpritePlan("js_s_x", 40, 40, (c, w, h) => Stars.Lit(c, w, h, 3f)));
        sprites.Add(new SpritePlan("js_s_x_hui", 40, 40, (c, w, h) => Stars.Unlit(c, w, h, 3f)));
        // The label serves unchanged as the sprite name and as the badge text. Nothing is filtered
        // here, so a repeated label would give two plans of the same name.
        foreach (string level in levels)
            sprites.Add(new SpritePlan(level, 132, 50, (c, w, h) => Badge(c, w, h, level)));
        return new AtlasPlan("Died", sprites);
    }

    /// <summary>The badge colour of a difficulty; a label the game does not know yet gets a steady colour of its own.</summary>
    public static SKColor LevelColour(string level) => level.Trim().ToLowerInvariant() switch
    {
        "easy" => Palette.Mint,
        "normal" => Palette.Sky,
        "hard" => Palette.Orange,
        "expert" => Palette.Tomato,
        "master" or "insane" or "extreme" => Palette.Purple,
        string other => Others[StableHash(other) % Others.Length],
    };

    /// <summary>
    /// Both the order and the length matter: the hash is taken modulo the length, so adding or
    /// moving an entry can recolour labels that were already in use.
    /// </summary>
    private static readonly SKColor[] Others = [Palette.Pink, Palette.Purple, Palette.Sun];

    /// <summary>
    /// Used in place of string.GetHashCode, which differs from run to run in .NET and would change
    /// the colour with it. LevelColour passes the label trimmed and in lower case, so spelling
    /// variants share a colour. For "a" the result is 17 * 31 + 97 = 624, and 624 % 3 = 0 picks
    /// Pink.
    /// </summary>
    private static int StableHash(string text)
    {
        int hash = 17;
        // The product may overflow, which unchecked lets wrap; the mask then clears the sign bit,
        // so the remainder taken from the hash is a valid array index.
        foreach (char c in text)
            hash = unchecked((hash * 31) + c) & 0x7FFFFFFF;
        return hash;
    }

    /// <summary>
    /// With the planned 132 by 50 the pill is 127 by 43 and ends at y = 45, which leaves 5 rows
    /// below it for the shadow. The radius is half its height, 21.5, so both ends are full half
    /// circles.
    /// </summary>
    private static void Badge(SKCanvas canvas, float w, float h, string level)
    {
        // The colour lookup ignores case and outer spaces, so "Easy" and " easy " are both Mint.
        SKColor colour = LevelColour(level);
        using SKPath pill = Shapes.RoundRect(2.5f, 2f, w - 5f, h - 7f, (h - 7f) / 2f);
        // The shadow has to come before the body, which covers the part that lies under the pill.
        Ink.Shadow(canvas, pill, 3f, 1.5f, 0.3f);
        Ink.Body(canvas, pill, colour, 0.35f, 0.1f);
        Ink.Shine(canvas, pill, 0.45f, 0.45f, 0.1f);
        Ink.Outline(canvas, pill, 3.5f);
        Lettering.Label(canvas, level.ToUpperInvariant(), new SKRect(16f, 10f, w - 16f, h - 15f), 26f, Palette.White, 2.5f);
    }

    // A runner flat on a cracked road, seeing stars.
    private static void Fallen(SKCanvas canvas, float w, float h) => Figures.Sticker(canvas, w, h, Palette.Sky, c =>
    {
        // Each cloud is a centre and a radius; the side puffs scale with the radius, so a new
        // cloud needs only one more triple.
        foreach (var (x, y, r) in new[] { (86f, 62f, 16f), (210f, 78f, 13f) })
        {
            using SKPath cloud = new();
            // Three overlapping circles that Simplify merges into one outline; if it returns null,
            // the raw path is filled instead.
            cloud.AddCircle(x, y, r);
            cloud.AddCircle(x + (r * 1.1f), y + (r * 0.25f), r * 0.8f);
            cloud.AddCircle(x - (r * 1.1f), y + (r * 0.3f), r * 0.7f);
            using SKPath puff = cloud.Simplify() ?? cloud;
            Ink.Flat(c, puff, Palette.Fade(Palette.White, 0.9f));
        }
        // The grass starts at the horizon, y = 128, and overhangs the sprite at the left, right
        // and bottom, so only its top edge lies inside the picture.
        using (SKPath grass = Shapes.RoundRect(-10f, 128f, w + 20f, h, 0f))
            Ink.Body(c, grass, Palette.Mint, 0.25f, 0.1f);
        // The perspective comes from the widths: 24 at the horizon and 284 at the bottom, both
        // centred on x = 150.
        using (SKPath road = Shapes.Polygon(new SKPoint(138f, 128f), new SKPoint(162f, 128f), new SKPoint(292f, 300f), new SKPoint(8f, 300f)))
        {
            Ink.Body(c, road, Palette.Mix(Palette.Grey, Palette.Navy, 0.15f), 0.3f, 0.1f);
            Ink.Outline(c, road, 4f);
        }
        using (SKPaint edge = Ink.Stroke(Palette.White, 3f))
        {
            // The edge lines keep to the same perspective: they lie about 5 inside the road's edge
            // at the top and about 12 inside it at y = 290.
            c.DrawLine(141f, 131f, 28f, 290f, edge);
            c.DrawLine(159f, 131f, 272f, 290f, edge);
        }
        using (SKPaint dash = Ink.Fill(Palette.White))
        {
            // The dashes also grow towards the viewer: the far one is 10 long and widens from 2 to
            // 4, the near one is 18 long and widens from 4 to 7.
            c.DrawPath(Shapes.Polygon(new SKPoint(149f, 136f), new SKPoint(151f, 136f), new SKPoint(152f, 146f), new SKPoint(148f, 146f)), dash);
            c.DrawPath(Shapes.Polygon(new SKPoint(148f, 156f), new SKPoint(152f, 156f), new SKPoint(153.5f, 174f), new SKPoint(146.5f, 174f)), dash);
        }
        // The crack: a dark jagged gap across the road with chips beside it.
        using (SKPath gap = Shapes.Polygon(
            new SKPoint(84f, 196f), new SKPoint(104f, 184f), new SKPoint(122f, 190f), new SKPoint(142f, 176f), new SKPoint(160f, 188f),
            new SKPoint(182f, 174f), new SKPoint(204f, 184f), new SKPoint(222f, 178f), new SKPoint(224f, 186f), new SKPoint(204f, 196f),
            new SKPoint(184f, 186f), new SKPoint(162f, 202f), new SKPoint(142f, 190f), new SKPoint(122f, 206f), new SKPoint(104f, 196f)))
        {
            // Drawn after the road markings so that the gap breaks the white edge lines where it
            // crosses them.
            Ink.Flat(c, gap, Palette.Navy);
            Ink.Outline(c, gap, 3f);
        }
        // Both hairline cracks start one unit below a peak of the gap's upper rim, (142, 176) and
        // (182, 174), so that they join it without a seam.
        using (SKPath chips = Shapes.Crack(new SKPoint(142f, 177f), new SKPoint(138f, 164f), new SKPoint(145f, 152f)))
            Ink.Outline(c, chips, 3f);
        using (SKPath chips = Shapes.Crack(new SKPoint(182f, 175f), new SKPoint(192f, 160f), new SKPoint(188f, 148f)))
            Ink.Outline(c, chips, 3f);
        using (SKPath chip = Shapes.Polygon(new SKPoint(226f, 160f), new SKPoint(240f, 154f), new SKPoint(238f, 168f)))
            Ink.Blob(c, chip, Palette.Grey, 3f, false, false);
        using (SKPath chip = Shapes.Polygon(new SKPoint(70f, 170f), new SKPoint(82f, 164f), new SKPoint(84f, 176f), new SKPoint(74f, 179f)))
            Ink.Blob(c, chip, Palette.Grey, 3f, false, false);

        // The runner, lying on the back with the legs up.
        c.Save();
        // Moves the whole figure at once: until the Restore, coordinates are in the shifted space,
        // so the shadow centred at (160, 262) lands at (148, 244).
        c.Translate(-12f, -18f);
        using (SKPath shadow = Shapes.Oval(160f, 262f, 85f, 12f))
            Ink.Flat(c, shadow, Palette.Fade(Palette.Navy, 0.2f));
        // Both legs and the first arm begin inside the torso's rectangle and are drawn before it,
        // so the torso hides their open ends.
        Figures.Limb(c, 13f, 3.5f, new SKPoint(188f, 244f), new SKPoint(212f, 208f), new SKPoint(236f, 214f));
        Figures.Shoe(c, 240f, 212f, 24f, -20f, 3.5f);
        Figures.Limb(c, 13f, 3.5f, new SKPoint(190f, 252f), new SKPoint(220f, 244f), new SKPoint(240f, 256f));
        Figures.Shoe(c, 244f, 257f, 24f, 20f, 3.5f);
        Figures.Limb(c, 11f, 3.5f, new SKPoint(130f, 252f), new SKPoint(112f, 262f), new SKPoint(100f, 270f));
        using (SKPath torso = Shapes.RoundRect(116f, 226f, 82f, 36f, 18f))
        {
            Ink.Body(c, torso, Figures.Shirt);
            // The shorts end at x = 198, just where the torso does, and the outline follows both
            // fills so that one line encloses shirt and shorts.
            using (SKPath shorts = Shapes.RoundRect(172f, 226f, 26f, 36f, 14f))
                Ink.Flat(c, shorts, Figures.Shorts);
            Ink.Outline(c, torso, 3.5f);
        }
        // This arm comes after the torso and therefore lies in front of it, unlike the arm above.
        Figures.Limb(c, 11f, 3.5f, new SKPoint(140f, 232f), new SKPoint(140f, 206f), new SKPoint(124f, 192f));
        // The head reaches to x = 123 and the torso starts at 116, so the head must come later to
        // cover the neck end.
        Figures.Head(c, 96f, 236f, 27f, Face.Dizzy, 3.5f, 80f);
        // Dizzy stars circling over the head.
        using (SKPaint orbit = Ink.Stroke(Palette.Fade(Palette.White, 0.8f), 3f))
            c.DrawOval(92f, 190f, 36f, 10f, orbit);
        // The stars sit on or close to the orbit oval and are drawn after it, so the ring seems to
        // pass behind them.
        foreach (SKPoint p in new[] { new SKPoint(60f, 192f), new SKPoint(96f, 180f), new SKPoint(126f, 194f) })
        {
            using SKPath star = Shapes.Star(p.X, p.Y, 11f, 0.5f, 0.1f);
            Ink.Body(c, star, Palette.Sun);
            Ink.Outline(c, star, 3f);
        }
        // Pairs with the Save before the shift; without it the offset would carry over to whatever
        // is drawn on this canvas next.
        c.Restore();
    });

    // A runner puffed up too round to run, the floor cracking under him.
    private static void TooFat(SKCanvas canvas, float w, float h) => Figures.Sticker(canvas, w, h, Palette.Sun, c =>
    {
        // The slab is wider than the sprite and runs down to y = 318, so the outline's sides and
        // bottom fall outside and only the top edge shows.
        using (SKPath floor = Shapes.RoundRect(-10f, 258f, w + 20f, 60f, 0f))
        {
            Ink.Body(c, floor, Palette.Light(Palette.Sky, 0.3f), 0.2f, 0.1f);
            Ink.Outline(c, floor, 4f);
        }
        // The three cracks start 4 below the floor's top edge and run out to the left, to the
        // right and down the middle.
        using (SKPath crack = Shapes.Crack(new SKPoint(112f, 262f), new SKPoint(98f, 276f), new SKPoint(104f, 288f), new SKPoint(88f, 300f)))
            Ink.Outline(c, crack, 3.5f);
        using (SKPath crack = Shapes.Crack(new SKPoint(188f, 262f), new SKPoint(204f, 278f), new SKPoint(198f, 290f), new SKPoint(214f, 302f)))
            Ink.Outline(c, crack, 3.5f);
        using (SKPath crack = Shapes.Crack(new SKPoint(150f, 262f), new SKPoint(146f, 280f), new SKPoint(156f, 300f)))
            Ink.Outline(c, crack, 3.5f);

        // Legs and arms start inside the body oval and are drawn first, so the body covers the
        // joints.
        Figures.Limb(c, 16f, 3.5f, new SKPoint(122f, 236f), new SKPoint(118f, 256f));
        Figures.Limb(c, 16f, 3.5f, new SKPoint(178f, 236f), new SKPoint(182f, 256f));
        Figures.Shoe(c, 112f, 258f, 26f, 0f, 3.5f);
        Figures.Shoe(c, 184f, 258f, 26f, 0f, 3.5f);
        Figures.Limb(c, 14f, 3.5f, new SKPoint(80f, 160f), new SKPoint(56f, 170f), new SKPoint(50f, 190f));
        Figures.Limb(c, 14f, 3.5f, new SKPoint(220f, 160f), new SKPoint(244f, 170f), new SKPoint(250f, 190f));
        using (SKPath body = Shapes.Oval(150f, 178f, 80f, 68f))
        {
            Ink.Body(c, body, Figures.Shirt);
            c.Save();
            // The belly reaches y = 256 and the shorts y = 262, but the oval ends at 246; the clip
            // cuts both to its curve.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            using (SKPath belly = Shapes.Oval(150f, 226f, 62f, 30f))
                Ink.Body(c, belly, Palette.Skin, 0.2f, 0.05f);
            // The shorts cover the belly from y = 232 down, so they must follow it.
            using (SKPaint shorts = Ink.Fill(Figures.Shorts))
                c.DrawRect(60f, 232f, 180f, 30f, shorts);
            // The clip has to end before the outline, or the half of the stroke outside the oval
            // would be cut away.
            c.Restore();
            using (SKPaint line = Ink.Stroke(Palette.Navy, 3f))
            {
                // At y = 214 the belly spans about 93 to 207, so this line from 92 to 208 just
                // closes it off.
                c.DrawLine(92f, 214f, 208f, 214f, line);
                c.DrawCircle(150f, 222f, 2.5f, line);
            }
            Ink.Shine(c, body, 0.35f, 0.35f, 0.22f);
            Ink.Outline(c, body, 4f);
        }
        // A popped button flying off.
        using (SKPath button = Shapes.Circle(222f, 116f, 7f))
        {
            Ink.Blob(c, button, Palette.Sky, 3f, false, false);
        }
        using (SKPaint strain = Ink.Stroke(Palette.Navy, 3.5f))
        {
            // The strain lines are mirrored about x = 150: 58 pairs with 242, 46 with 254. Move
            // them in pairs.
            c.DrawLine(58f, 136f, 46f, 128f, strain);
            c.DrawLine(54f, 150f, 40f, 150f, strain);
            c.DrawLine(242f, 136f, 254f, 128f, strain);
            c.DrawLine(246f, 150f, 260f, 150f, strain);
        }
        // The head's lower edge, y = 125, overlaps the body's top at 110, so it is drawn after the
        // body.
        Figures.Head(c, 150f, 92f, 33f, Face.Strained, 3.5f);
        foreach (var (x, y, r) in new[] { (100f, 72f, 6f), (204f, 84f, 7f), (92f, 100f, 4.5f) })
        {
            using SKPath drop = Shapes.Drop(x, y, r);
            Ink.Body(c, drop, Palette.Sky, 0.4f, 0f);
            Ink.Outline(c, drop, 2.5f);
        }
        // Same place and size as the badge in TooThin; only the flag and the colour tell the two
        // apart.
        Figures.ArrowBadge(c, 232f, 66f, 24f, true, Palette.Tomato);
    });

    // A runner thin as a noodle, wobbling at the knees.
    private static void TooThin(SKCanvas canvas, float w, float h) => Figures.Sticker(canvas, w, h, Palette.Mint, c =>
    {
        using (SKPath floor = Shapes.RoundRect(-10f, 266f, w + 20f, 60f, 0f))
        {
            Ink.Body(c, floor, Palette.Light(Palette.Sky, 0.3f), 0.2f, 0.1f);
            Ink.Outline(c, floor, 4f);
        }
        using (SKPath shadow = Shapes.Oval(150f, 272f, 40f, 6f))
            Ink.Flat(c, shadow, Palette.Fade(Palette.Navy, 0.2f));
        // Wobble lines on both sides.
        using (SKPaint wobble = Ink.Stroke(Palette.Fade(Palette.White, 0.9f), 4f))
        {
            // The sign mirrors the lines about x = 150: the inner pair stands at 88 and 212, the
            // outer pair at 72 and 228.
            foreach (float side in new[] { -1f, 1f })
            {
                for (int i = 0; i < 2; i++)
                {
                    float x = 150f + (side * (62f + (i * 16f)));
                    using var arc = new SKPath();
                    // The outer line is longer, 62 against 50. The control point lies 10 outwards,
                    // which bows the middle of the curve out by 5.
                    arc.MoveTo(x, 150f - (i * 6f));
                    arc.QuadTo(x + (side * 10f), 175f, x, 200f + (i * 6f));
                    c.DrawPath(arc, wobble);
                }
            }
        }
        // The knees are pushed out to 122 and 178 while the feet come back in to 136 and 164,
        // which gives the buckling look.
        Figures.Limb(c, 7f, 3f, new SKPoint(146f, 212f), new SKPoint(122f, 238f), new SKPoint(136f, 268f));
        Figures.Limb(c, 7f, 3f, new SKPoint(154f, 212f), new SKPoint(178f, 238f), new SKPoint(164f, 268f));
        Figures.Shoe(c, 130f, 270f, 22f, -8f, 3f);
        Figures.Shoe(c, 168f, 270f, 22f, 8f, 3f);
        Figures.Limb(c, 7f, 3f, new SKPoint(146f, 128f), new SKPoint(112f, 150f), new SKPoint(100f, 184f));
        Figures.Limb(c, 7f, 3f, new SKPoint(154f, 128f), new SKPoint(192f, 146f), new SKPoint(204f, 120f));
        using (var torso = new SKPath())
        {
            // The path is only the centre line, to which Tube gives its thickness. The two control
            // points lie on opposite sides of it, at 158 and 140, and bend it into an S.
            torso.MoveTo(148f, 118f);
            torso.CubicTo(158f, 145f, 140f, 170f, 150f, 196f);
            Ink.Tube(c, torso, Figures.Shirt, 18f, 3.5f);
        }
        using (var shorts = new SKPath())
        {
            // Continues at x = 150, two units below the torso's end, and is slightly narrower, 17
            // against 18.
            shorts.MoveTo(150f, 198f);
            shorts.LineTo(150f, 210f);
            Ink.Tube(c, shorts, Figures.Shorts, 17f, 3.5f);
        }
        Figures.Head(c, 148f, 88f, 30f, Face.Wobbly, 3.5f, 12f);
        Figures.ArrowBadge(c, 232f, 66f, 24f, false, Palette.Sky);
    });
}
