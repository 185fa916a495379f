/*
 * Plans the shared widget sprites and holds the code that draws them. Make lists name, pixel size,
 * drawing method and nine-piece border; nothing is drawn until a plan's Draw is called with a
 * canvas of that size. The methods share no state beyond the constant Line and paint from back to
 * front, so the order of calls decides what covers what. Several use fixed coordinates that ignore
 * w and h, so a new size in the table does not scale them. A border must clear the rounded corners
 * and any ornament, or stretching distorts them.
 */
using AtlasForge.Art;
using SkiaSharp;

namespace AtlasForge.Atlases;

/// <summary>
/// The widgets the screens are built from: panels, dialog frame and buttons (nine-piece), icons, bars,
/// badges and plain fills, in the same palette as the rest.
/// </summary>
internal static class CommonAtlas
{
    private const float Line = 4f;

    /// <summary>
    /// The borders follow from the shapes. For panel, the left corner ends at 6 + 28 = 34 against a
    /// border of 36, the top one at 4 + 28 = 32 against 34, and the bottom one starts 96 - 58 = 38
    /// from the lower edge against 40.
    /// </summary>
    public static AtlasPlan Make()
    {
        var sprites = new List<SpritePlan>
        {
            new("panel", 96, 96, (c, w, h) => Panel(c, w, h, Palette.White)) { Border = [36, 40, 36, 34] },
            new("panel_blue", 96, 96, (c, w, h) => Panel(c, w, h, Palette.Sky)) { Border = [36, 40, 36, 34] },
            new("panel_dark", 64, 64, PanelDark) { Border = [24, 24, 24, 24] },
            new("dialog", 192, 192, Dialog) { Border = [64, 68, 64, 62] },
            new("ribbon", 256, 80, Ribbon) { Border = [72, 0, 72, 0] },
        };
        // The loop variables are new on each turn, so each lambda keeps its own colour although it
        // runs after the loop.
        foreach (var (name, colour) in new[]
        {
            ("btn_yellow", Palette.Sun), ("btn_green", Palette.Mint), ("btn_pink", Palette.Pink),
            ("btn_blue", Palette.Sky), ("btn_red", Palette.Tomato), ("btn_grey", Palette.Grey),
        })
        {
            // The bottom border is 48 because it holds both the lip and the face's lower curve,
            // which starts at y = 50, or 46 above the lower edge.
            sprites.Add(new SpritePlan(name, 128, 96, (c, w, h) => Button(c, w, h, colour)) { Border = [40, 48, 40, 36] });
        }
        // The stretchable bars and the capsule have top and bottom borders that add up to the full
        // height, such as 20 + 20 = 40 for bar_track, so no middle rows are left and they suit
        // sideways growth only. The full-length pair are plain sprites: 480 by 28 centred in 500
        // by 40 leaves 10 pixels at each end and 6 above and below.
        sprites.AddRange(
        [
            new("btn_round", 112, 112, (c, w, h) => RoundButton(c, w, h, Palette.Sun)),
            new("btn_round_blue", 112, 112, (c, w, h) => RoundButton(c, w, h, Palette.Sky)),
            new("btn_close", 80, 80, CloseButton),
            new("btn_play", 128, 128, PlayButton),
            new("icon_play", 64, 64, PlayIcon),
            new("icon_gear", 80, 80, Gear),
            new("icon_music", 80, 80, Music),
            new("icon_video", 88, 68, Video),
            new("coin", 56, 56, Coin),
            new("lock", 56, 64, Lock),
            new("heart", 64, 60, Heart),
            new("trophy", 96, 104, Trophy),
            new("crown", 104, 80, Crown),
            new("new_best", 168, 68, NewBest),
            new("gold_capsule", 200, 64, GoldCapsule) { Border = [64, 32, 30, 32] },
            new("bar_track", 64, 40, BarTrack) { Border = [20, 20, 20, 20] },
            new("bar_fill", 64, 28, (c, w, h) => BarFill(c, w, h, Palette.Mint)) { Border = [14, 14, 14, 14] },
            new("bar_track_full", 500, 40, BarTrack),
            new("bar_fill_full", 480, 28, (c, w, h) => BarFill(c, w, h, Palette.Mint)),
            new("white", 8, 8, (c, w, h) => c.Clear(Palette.White)),
            new("shadow", 64, 64, Shadow) { Border = [28, 28, 28, 28] },
            new("shadow_round", 112, 40, ShadowRound),
            new("kg", 80, 80, Weight),
            new("hand", 96, 104, Hand),
            new("ring", 180, 180, Ring),
            new("rays", 256, 256, Rays),
        ]);
        return new AtlasPlan("Common", sprites);
    }

    private static void Panel(SKCanvas c, float w, float h, SKColor colour)
    {
        using SKPath shape = Shapes.RoundRect(6f, 4f, w - 12f, h - 14f, 28f);
        Ink.Shadow(c, shape, 5f, 3f, 0.3f);
        Ink.Body(c, shape, colour, 0.15f, 0.06f);
        Ink.Outline(c, shape, Line);
    }

    private static void PanelDark(SKCanvas c, float w, float h)
    {
        using SKPath shape = Shapes.RoundRect(2f, 2f, w - 4f, h - 4f, 20f);
        Ink.Flat(c, shape, Palette.Fade(Palette.Navy, 0.72f));
        Ink.Outline(c, shape, 2f, Palette.Fade(Palette.White, 0.25f));
    }

    /// <summary>
    /// The white panel is inset 14 pixels on all sides of the blue one, which makes the frame: left
    /// 22 - 8, top 20 - 6, bottom 178 - 164. The rivets at y = 13 sit midway in its top strip and
    /// inside the 64-pixel side borders, so they keep their shape.
    /// </summary>
    private static void Dialog(SKCanvas c, float w, float h)
    {
        using SKPath outer = Shapes.RoundRect(8f, 6f, w - 16f, h - 20f, 40f);
        Ink.Shadow(c, outer, 7f, 4f, 0.35f);
        Ink.Body(c, outer, Palette.Sky, 0.25f, 0.1f);
        Ink.Outline(c, outer, 5f);
        using SKPath inner = Shapes.RoundRect(22f, 20f, w - 44f, h - 48f, 28f);
        Ink.Body(c, inner, Palette.White, 0f, 0.04f);
        Ink.Outline(c, inner, 3f, Palette.Mix(Palette.Navy, Palette.Sky, 0.5f));
        // Two small rivets at the top corners.
        foreach (float x in new[] { 26f, w - 26f })
        {
            using SKPath dot = Shapes.Circle(x, 13f, 3.5f);
            Ink.Flat(c, dot, Palette.Light(Palette.Sky, 0.6f));
        }
    }

    /// <summary>
    /// With side = -1 the left tail runs from x = 4 to 44 with its notch at 4 + 14 = 18; side = 1
    /// mirrors this. The fold reaches x = 64, so the border of 72 keeps the ends out of the
    /// stretched middle. Zero borders at top and bottom leave the height in one piece.
    /// </summary>
    private static void Ribbon(SKCanvas c, float w, float h)
    {
        // Folded ends behind, the band in front.
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side < 0 ? 4f : w - 4f;
            float inner = side < 0 ? 44f : w - 44f;
            using SKPath tail = Shapes.Polygon(new SKPoint(x, 22f), new SKPoint(inner, 22f), new SKPoint(inner, 66f), new SKPoint(x, 66f), new SKPoint(x - (side * 14f), 44f));
            Ink.Body(c, tail, Palette.Dark(Palette.Pink, 0.15f));
            Ink.Outline(c, tail, Line);
            using SKPath fold = Shapes.Polygon(new SKPoint(inner, 56f), new SKPoint(inner + (side * -20f), 56f), new SKPoint(inner, 68f));
            Ink.Flat(c, fold, Palette.Dark(Palette.Pink, 0.45f));
            Ink.Outline(c, fold, 3f);
        }
        using SKPath band = Shapes.RoundRect(24f, 8f, w - 48f, 48f, 10f);
        Ink.Shadow(c, band, 4f, 2f, 0.3f);
        Ink.Body(c, band, Palette.Pink, 0.3f, 0.05f);
        Ink.Shine(c, band, 0.4f, 0.4f, 0.05f);
        Ink.Outline(c, band, Line);
    }

    // A chunky button: a darker lip under the face, the face with a shine, one outline around both.
    private static void Button(SKCanvas c, float w, float h, SKColor colour)
    {
        using SKPath whole = Shapes.RoundRect(6f, 4f, w - 12f, h - 12f, 28f);
        using SKPath face = Shapes.RoundRect(6f, 4f, w - 12f, h - 22f, 28f);
        // Whole and face share their top and sides, but the face is 10 pixels shorter, and that
        // strip of darker colour is the lip. The outline around the whole comes last to cover the
        // edges of both fills.
        Ink.Shadow(c, whole, 4f, 2.5f, 0.3f);
        Ink.Flat(c, whole, Palette.Dark(colour, 0.3f));
        Ink.Body(c, face, colour, 0.25f, 0f);
        Ink.Shine(c, face, 0.5f, 0.42f, 0.14f);
        Ink.Outline(c, face, 2.5f, Palette.Fade(Palette.Navy, 0.35f));
        Ink.Outline(c, whole, Line);
    }

    /// <summary>
    /// Shared base of the round buttons. The radius comes from the width alone, so the sprite
    /// should be square. At 112 pixels the whole has radius 49 around y = 55 and the face radius 48
    /// around y = 52, which leaves a lip 4 pixels high at the bottom (104 against 100).
    /// </summary>
    private static void RoundBase(SKCanvas c, float w, float h, SKColor colour, float outline)
    {
        float r = (w / 2f) - 7f;
        using SKPath whole = Shapes.Circle(w / 2f, (h / 2f) - 1f, r);
        using SKPath face = Shapes.Circle(w / 2f, (h / 2f) - 4f, r - 1f);
        Ink.Shadow(c, whole, 4f, 2.5f, 0.3f);
        Ink.Flat(c, whole, Palette.Dark(colour, 0.3f));
        // At 112 pixels the raised face starts at y = 4 while the whole starts at 6; without the
        // clip it would stick out at the top.
        c.Save();
        c.ClipPath(whole, SKClipOperation.Intersect, true);
        Ink.Body(c, face, colour, 0.25f, 0f);
        c.Restore();
        Ink.Shine(c, face, 0.5f, 0.42f, 0.22f);
        Ink.Outline(c, whole, outline);
    }

    private static void RoundButton(SKCanvas c, float w, float h, SKColor colour) => RoundBase(c, w, h, colour, Line);

    private static void CloseButton(SKCanvas c, float w, float h)
    {
        RoundBase(c, w, h, Palette.Tomato, Line);
        using var cross = new SKPath();
        float cx = w / 2f, cy = (h / 2f) - 4f, s = w * 0.17f;
        cross.MoveTo(cx - s, cy - s);
        cross.LineTo(cx + s, cy + s);
        cross.MoveTo(cx + s, cy - s);
        cross.LineTo(cx - s, cy + s);
        Ink.Tube(c, cross, Palette.White, 8f, 3f);
    }

    private static void PlayButton(SKCanvas c, float w, float h)
    {
        RoundBase(c, w, h, Palette.Mint, 5f);
        using SKPath play = Shapes.Play((w / 2f) + 2f, (h / 2f) - 4f, w * 0.38f);
        // Outline first, then fill, so the white covers the inner part of the stroke and the
        // triangle keeps its full size.
        Ink.Outline(c, play, 7f);
        Ink.Flat(c, play, Palette.White);
    }

    private static void PlayIcon(SKCanvas c, float w, float h)
    {
        using SKPath play = Shapes.Play(w / 2f, (h / 2f) - 2f, h * 0.72f);
        Ink.Shadow(c, play, 3f, 2f, 0.3f, 3f);
        Ink.Outline(c, play, 8f);
        Ink.Body(c, play, Palette.White, 0f, 0.08f);
    }

    private static void Gear(SKCanvas c, float w, float h)
    {
        using SKPath gear = Shapes.Gear(w / 2f, (h / 2f) - 2f, 32f, 24f, 8, 10f);
        Ink.Shadow(c, gear, 3f, 2f, 0.3f);
        Ink.Body(c, gear, Palette.White, 0f, 0.1f);
        Ink.Outline(c, gear, Line);
    }

    private static void Music(SKCanvas c, float w, float h)
    {
        // List lines on the left, a note on the right: the song list.
        using (var lines = new SKPath())
        {
            lines.MoveTo(12f, 18f);
            lines.LineTo(40f, 18f);
            lines.MoveTo(12f, 34f);
            lines.LineTo(34f, 34f);
            lines.MoveTo(12f, 50f);
            lines.LineTo(28f, 50f);
            Ink.Tube(c, lines, Palette.White, 7f, 3.5f);
        }
        // Head, stem and flag overlap, and Simplify below merges them into one contour; outlining
        // the raw path would draw the hidden inner edges too. If Simplify gives null, the raw path
        // is used.
        using var note = new SKPath();
        note.AddOval(new SKRect(30f, 50f, 56f, 70f));
        note.AddRect(new SKRect(49f, 12f, 56f, 62f));
        note.MoveTo(52f, 10f);
        note.CubicTo(60f, 18f, 72f, 18f, 70f, 34f);
        note.CubicTo(66f, 26f, 60f, 26f, 52f, 26f);
        note.Close();
        using SKPath shape = note.Simplify() ?? note;
        Ink.Shadow(c, shape, 3f, 2f, 0.3f);
        Ink.Body(c, shape, Palette.White, 0f, 0.1f);
        Ink.Outline(c, shape, Line);
    }

    private static void Video(SKCanvas c, float w, float h)
    {
        using SKPath body = Shapes.RoundRect(6f, 12f, 56f, 44f, 12f);
        using SKPath lens = Shapes.Rounded([new(58f, 30f), new(82f, 16f), new(82f, 52f), new(58f, 38f)], 4f);
        // Both shadows come before both bodies, so neither part casts one onto the other. The
        // camera body is painted after the lens and covers its left edge, which reaches 4 pixels
        // in (58 against 62).
        Ink.Shadow(c, body, 3f, 2f, 0.3f);
        Ink.Shadow(c, lens, 3f, 2f, 0.3f);
        Ink.Body(c, lens, Palette.Dark(Palette.Pink, 0.1f));
        Ink.Outline(c, lens, Line);
        Ink.Body(c, body, Palette.Pink);
        Ink.Shine(c, body, 0.45f, 0.4f, 0.12f);
        Ink.Outline(c, body, Line);
        using SKPath play = Shapes.Play(34f, 34f, 20f);
        Ink.Flat(c, play, Palette.White);
        Ink.Outline(c, play, 2.5f);
    }

    private static void Coin(SKCanvas c, float w, float h)
    {
        float cx = w / 2f, cy = (h / 2f) - 1f, r = (w / 2f) - 5f;
        using SKPath rim = Shapes.Circle(cx, cy, r);
        Ink.Shadow(c, rim, 2.5f, 1.5f, 0.3f);
        Ink.Body(c, rim, Palette.Orange, 0.2f, 0.05f);
        using SKPath face = Shapes.Circle(cx, cy - 1f, r - 5f);
        Ink.Body(c, face, Palette.Sun, 0.35f, 0f);
        using SKPath star = Shapes.Star(cx, cy, r * 0.5f, 0.5f, 0.15f);
        Ink.Flat(c, star, Palette.Dark(Palette.Orange, 0.1f));
        Ink.Shine(c, face, 0.45f, 0.45f, 0.22f);
        Ink.Outline(c, rim, 3.5f);
    }

    private static void Lock(SKCanvas c, float w, float h)
    {
        using (var shackle = new SKPath())
        {
            // The arc starts at 180 degrees, the left point (17, 18), and sweeps clockwise over
            // the top to (39, 18); false joins it to the line before instead of starting a new
            // contour. Both ends stop at y = 32, hidden behind the body, whose top is at 28.
            shackle.MoveTo(17f, 32f);
            shackle.LineTo(17f, 22f);
            shackle.ArcTo(new SKRect(17f, 7f, 39f, 29f), 180f, 180f, false);
            shackle.LineTo(39f, 32f);
            Ink.Tube(c, shackle, Palette.Grey, 6f, 3.5f);
        }
        using SKPath body = Shapes.RoundRect(7f, 28f, 42f, 30f, 9f);
        Ink.Shadow(c, body, 3f, 2f, 0.3f);
        Ink.Body(c, body, Palette.Sun, 0.3f, 0.05f);
        Ink.Shine(c, body, 0.45f, 0.42f, 0.15f);
        Ink.Outline(c, body, 3.5f);
        using SKPath hole = Shapes.Circle(28f, 40f, 4.5f);
        Ink.Flat(c, hole, Palette.Navy);
        using SKPaint slot = Ink.Stroke(Palette.Navy, 3.5f);
        c.DrawLine(28f, 42f, 28f, 49f, slot);
    }

    private static void Heart(SKCanvas c, float w, float h)
    {
        using SKPath heart = Shapes.Heart(w / 2f, (h / 2f) - 1f, w - 14f);
        Ink.Blob(c, heart, Palette.Tomato, Line);
        Ink.Gleam(c, 14f, 14f, 8f);
    }

    private static void Trophy(SKCanvas c, float w, float h)
    {
        using (var handles = new SKPath())
        {
            // Two full rings; the cup drawn later covers their inner parts and leaves the handles.
            // The wide dark stroke under the narrow one shows as an edge of (11 - 5) / 2 = 3
            // pixels on each side.
            handles.AddCircle(24f, 34f, 13f);
            handles.AddCircle(72f, 34f, 13f);
            using SKPaint edge = Ink.Stroke(Palette.Navy, 11f);
            c.DrawPath(handles, edge);
            using SKPaint core = Ink.Stroke(Palette.Orange, 5f);
            c.DrawPath(handles, core);
        }
        using SKPath base1 = Shapes.RoundRect(28f, 84f, 40f, 12f, 4f);
        Ink.Shadow(c, base1, 3f, 2f, 0.3f);
        Ink.Body(c, base1, Palette.Pink);
        Ink.Outline(c, base1, 3.5f);
        using SKPath stem = Shapes.RoundRect(40f, 64f, 16f, 24f, 3f);
        Ink.Body(c, stem, Palette.Orange);
        Ink.Outline(c, stem, 3.5f);
        using var cup = new SKPath();
        cup.MoveTo(20f, 14f);
        cup.LineTo(76f, 14f);
        cup.CubicTo(76f, 52f, 64f, 68f, 48f, 68f);
        cup.CubicTo(32f, 68f, 20f, 52f, 20f, 14f);
        cup.Close();
        Ink.Shadow(c, cup, 3f, 2f, 0.25f);
        Ink.Body(c, cup, Palette.Sun, 0.35f, 0.05f);
        using SKPath star = Shapes.Star(48f, 38f, 12f, 0.5f, 0.15f);
        Ink.Flat(c, star, Palette.White);
        Ink.Shine(c, cup, 0.45f, 0.4f, 0.2f);
        Ink.Outline(c, cup, Line);
    }

    private static void Crown(SKCanvas c, float w, float h)
    {
        SKPoint[] points = [new(10f, 64f), new(8f, 20f), new(32f, 40f), new(52f, 10f), new(72f, 40f), new(96f, 20f), new(94f, 64f)];
        using SKPath crown = Shapes.Rounded(points, 5f);
        Ink.Shadow(c, crown, 3f, 2f, 0.3f);
        Ink.Body(c, crown, Palette.Sun, 0.35f, 0.05f);
        using (SKPaint band = Ink.Fill(Palette.Orange))
        {
            c.Save();
            c.ClipPath(crown, SKClipOperation.Intersect, true);
            // The bar spans the full width and reaches past the crown's foot at y = 64; the clip
            // trims it to the crown's own sides.
            c.DrawRect(0f, 52f, w, 16f, band);
            c.Restore();
        }
        Ink.Outline(c, crown, Line);
        foreach (var (x, y, colour) in new[] { (8f, 18f, Palette.Pink), (52f, 9f, Palette.Sky), (96f, 18f, Palette.Mint) })
        {
            using SKPath gem = Shapes.Circle(x, y, 6f);
            Ink.Blob(c, gem, colour, 3f, false, false);
        }
        using SKPath jewel = Shapes.Circle(52f, 58f, 5f);
        Ink.Blob(c, jewel, Palette.Tomato, 2.5f, false, false);
    }

    private static void NewBest(SKCanvas c, float w, float h)
    {
        // Tilts tag and lettering together about the sprite's centre, right end up. The tag's
        // ends, 72 pixels out, move by about 7.5 pixels, so it needs the free space above and
        // below. The sparkles come after Restore and stay untilted.
        c.Save();
        c.RotateDegrees(-6f, w / 2f, h / 2f);
        using SKPath tag = Shapes.RoundRect(12f, 14f, w - 24f, h - 30f, 14f);
        Ink.Shadow(c, tag, 4f, 2f, 0.3f);
        Ink.Body(c, tag, Palette.Tomato, 0.3f, 0.05f);
        Ink.Shine(c, tag, 0.4f, 0.42f, 0.08f);
        Ink.Outline(c, tag, Line);
        Lettering.Label(c, "NEW BEST!", new SKRect(24f, 20f, w - 24f, h - 22f), 30f, Palette.White, 3f);
        c.Restore();
        using SKPath s1 = Shapes.Sparkle(12f, 14f, 10f);
        Ink.Outline(c, s1, 3.5f);
        Ink.Flat(c, s1, Palette.Sun);
        using SKPath s2 = Shapes.Sparkle(w - 12f, h - 16f, 8f);
        Ink.Outline(c, s2, 3.5f);
        Ink.Flat(c, s2, Palette.White);
    }

    private static void GoldCapsule(SKCanvas c, float w, float h)
    {
        using SKPath pill = Shapes.RoundRect(24f, 12f, w - 28f, 40f, 20f);
        Ink.Flat(c, pill, Palette.Fade(Palette.Navy, 0.6f));
        Ink.Outline(c, pill, 3f, Palette.Fade(Palette.White, 0.85f));
        c.Save();
        c.Translate(4f, 4f);
        Coin(c, 56f, 56f);
        c.Restore();
    }

    private static void BarTrack(SKCanvas c, float w, float h)
    {
        using SKPath track = Shapes.RoundRect(2f, 2f, w - 4f, h - 4f, (h - 4f) / 2f);
        Ink.Flat(c, track, Palette.Fade(Palette.Navy, 0.55f));
        // An inner shadow: a blurred stroke of the track's own edge, moved 3 pixels down and
        // clipped to the track, so it shows along the top inside and slides out of sight at the
        // bottom.
        c.Save();
        c.ClipPath(track, SKClipOperation.Intersect, true);
        using (SKPaint inner = Ink.Stroke(Palette.Fade(Palette.Navy, 0.5f), 5f))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            c.Save();
            c.Translate(0f, 3f);
            c.DrawPath(track, inner);
            c.Restore();
        }
        c.Restore();
        Ink.Outline(c, track, 3f, Palette.White);
    }

    private static void BarFill(SKCanvas c, float w, float h, SKColor colour)
    {
        using SKPath bar = Shapes.RoundRect(1f, 1f, w - 2f, h - 2f, (h - 2f) / 2f);
        Ink.Body(c, bar, colour, 0.3f, 0.1f);
        // The last argument shrinks with the width, so that times w it stays 10 pixels: 10 / 64 =
        // 0.156 for the short bar and 10 / 480 = 0.021 for the long one. The cap of 0.3 applies
        // below a width of about 33.
        Ink.Shine(c, bar, 0.55f, 0.45f, Math.Min(0.3f, 10f / w));
        Ink.Outline(c, bar, 2f, Palette.Fade(Palette.Dark(colour, 0.5f), 0.7f));
    }

    /// <summary>
    /// The 12-pixel margin gives the blur, with a sigma of 5, space to fade before the sprite's
    /// edge.
    /// </summary>
    private static void Shadow(SKCanvas c, float w, float h)
    {
        using SKPath shape = Shapes.RoundRect(12f, 12f, w - 24f, h - 24f, 12f);
        using SKPaint paint = Ink.Fill(Palette.Fade(Palette.Navy, 0.4f));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
        c.DrawPath(shape, paint);
    }

    private static void ShadowRound(SKCanvas c, float w, float h)
    {
        using SKPaint paint = Ink.Fill(Palette.Fade(Palette.Navy, 0.4f));
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f);
        c.DrawOval(w / 2f, h / 2f, (w / 2f) - 14f, (h / 2f) - 10f, paint);
    }

    // A gym weight with "KG" on its face.
    private static void Weight(SKCanvas c, float w, float h)
    {
        using (var handle = new SKPath())
        {
            handle.AddRoundRect(new SKRect(26f, 8f, 54f, 36f), 12f, 12f);
            using SKPaint edge = Ink.Stroke(Palette.Navy, 13f);
            c.DrawPath(handle, edge);
            using SKPaint core = Ink.Stroke(Palette.Mix(Palette.Navy, Palette.Grey, 0.5f), 6f);
            c.DrawPath(handle, core);
        }
        using SKPath body = Shapes.Rounded([new(20f, 28f), new(60f, 28f), new(72f, 72f), new(8f, 72f)], 9f);
        Ink.Shadow(c, body, 3f, 2f, 0.3f);
        Ink.Body(c, body, Palette.Mix(Palette.Navy, Palette.Grey, 0.35f), 0.3f, 0.05f);
        Ink.Shine(c, body, 0.3f, 0.4f, 0.2f);
        Ink.Outline(c, body, Line);
        Lettering.Label(c, "KG", new SKRect(20f, 40f, 60f, 64f), 26f, Palette.Sun, 2.5f);
    }

    // A pointing hand, finger up, for the start guide.
    private static void Hand(SKCanvas c, float w, float h)
    {
        using var hand = new SKPath();
        // Fingers, palm and thumb overlap as separate shapes until Simplify merges them, so the
        // outline follows only the outer edge.
        hand.AddRoundRect(new SKRect(24f, 6f, 44f, 64f), 10f, 10f);
        hand.AddRoundRect(new SKRect(40f, 38f, 58f, 70f), 9f, 9f);
        hand.AddRoundRect(new SKRect(54f, 42f, 72f, 74f), 9f, 9f);
        hand.AddRoundRect(new SKRect(66f, 48f, 84f, 78f), 9f, 9f);
        hand.AddRoundRect(new SKRect(20f, 50f, 84f, 98f), 22f, 22f);
        using (var thumb = new SKPath())
        {
            thumb.AddRoundRect(new SKRect(6f, 52f, 34f, 68f), 8f, 8f);
            // The pivot (20, 60) is the centre of the thumb's rectangle, so the thumb turns in
            // place and does not shift.
            hand.AddPath(thumb, SKMatrix.CreateRotationDegrees(35f, 20f, 60f));
        }
        using SKPath shape = hand.Simplify() ?? hand;
        Ink.Shadow(c, shape, 3f, 2f, 0.3f);
        Ink.Body(c, shape, Palette.White, 0f, 0.08f);
        Ink.Outline(c, shape, Line);
        using SKPaint crease = Ink.Stroke(Palette.Fade(Palette.Navy, 0.5f), 2.5f);
        c.DrawLine(49f, 58f, 49f, 68f, crease);
        c.DrawLine(63f, 62f, 63f, 72f, crease);
    }

    // A ring with a bright comet arc, so its turning shows while the countdown runs.
    private static void Ring(SKCanvas c, float w, float h)
    {
        // The 14-pixel inset holds half of the widest stroke, 20 / 2 = 10, and leaves 4 free. The
        // 12-pixel track on top leaves 4 pixels of navy on either side.
        float cx = w / 2f, cy = h / 2f, r = (w / 2f) - 14f;
        var box = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using (SKPaint edge = Ink.Stroke(Palette.Navy, 20f))
            c.DrawOval(box, edge);
        using (SKPaint track = Ink.Stroke(Palette.Fade(Palette.White, 0.9f), 12f))
            c.DrawOval(box, track);
        using SKPaint comet = Ink.Stroke(Palette.Sun, 12f);
        // The gradient wraps at 0 degrees, from orange straight to clear. A round cap would reach
        // back past the start of the arc and show an orange blob there.
        comet.StrokeCap = SKStrokeCap.Butt;
        // Angles run clockwise from three o'clock. The colour is clear at 0 and full at 0.7 of the
        // turn (252 degrees); the arc ends at 300, or 0.83, part of the way to orange.
        comet.Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy),
            [Palette.Fade(Palette.Sun, 0f), Palette.Sun, Palette.Orange], [0f, 0.7f, 1f]);
        using var arc = new SKPath();
        arc.AddArc(box, 0f, 300f);
        c.DrawPath(arc, comet);
        using SKPath head = Shapes.Circle(cx + (r * MathF.Cos(300f * MathF.PI / 180f)), cy + (r * MathF.Sin(300f * MathF.PI / 180f)), 9f);
        // With radius 9 against a half stroke of 6, the head covers the arc's cut end at 300
        // degrees, near (128, 24).
        Ink.Flat(c, head, Palette.Orange);
        Ink.Outline(c, head, 3f);
    }

    // Soft light rays to sit behind stars and prizes.
    private static void Rays(SKCanvas c, float w, float h)
    {
        float cx = w / 2f, cy = h / 2f, r = w / 2f;
        using SKPaint paint = Ink.Fill(Palette.White);
        // The shader takes over the colour and fades to nothing at radius r, so the rays' straight
        // outer ends do not show as edges.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            [Palette.Fade(Palette.White, 0.75f), Palette.Fade(Palette.White, 0.35f), Palette.Fade(Palette.White, 0f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        using var rays = new SKPath();
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            rays.MoveTo(cx, cy);
            rays.LineTo(Shapes.Polar(cx, cy, r, a - 7f));
            rays.LineTo(Shapes.Polar(cx, cy, r, a + 7f));
            rays.Close();
        }
        c.DrawPath(rays, paint);
    }
}
