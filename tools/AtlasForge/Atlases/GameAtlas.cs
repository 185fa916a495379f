/*
 * Plans the "Game" atlas from a fixed list: a lit and an unlit star, and three praise words that
 * share the Praise painter. The sparkle count rises with the praise, from 0 through 2 to 4.
 */
using AtlasForge.Art;
using SkiaSharp;

namespace AtlasForge.Atlases;

/// <summary>The in-game screen: progress stars and the praise pop-ups.</summary>
internal static class GameAtlas
{
    public static AtlasPlan Make() => new("Game",
    [
        new SpritePlan("cj_st", 64, 64, (c, w, h) => Stars.Lit(c, w, h, 4f)),
        new SpritePlan("cj_st_hui", 64, 64, (c, w, h) => Stars.Unlit(c, w, h, 4f)),
        new SpritePlan("cj_good", 300, 130, (c, w, h) => Praise(c, w, h, "Good!", Palette.Light(Palette.Mint, 0.2f), Palette.Mint, 0)),
        new SpritePlan("cj_perfect", 400, 130, (c, w, h) => Praise(c, w, h, "Perfect!", Palette.Light(Palette.Pink, 0.25f), Palette.Pink, 2)),
        new SpritePlan("cj_ex", 460, 130, (c, w, h) => Praise(c, w, h, "Excellent!", Palette.Light(Palette.Sun, 0.2f), Palette.Orange, 4)),
    ]);

    private static void Praise(SKCanvas canvas, float w, float h, string word, SKColor top, SKColor bottom, int sparkles)
    {
        // Sparkles need room at the sides, so "Perfect!" gets 368 of its 400 pixels.
        float pad = sparkles > 0 ? 16f : 4f;
        Lettering.WordArt(canvas, word, new SKRect(pad, 4f, w - pad, h - 2f), top, bottom, 9f, 5f);
        // Sparkles at the corners for the better praises.
        SKPoint[] spots = [new(12f, 22f), new(w - 12f, h - 30f), new(w - 20f, 16f), new(18f, h - 22f)];
        // The spots are used in order, so two sparkles take opposite corners; a count above four
        // is capped.
        for (int i = 0; i < Math.Min(sparkles, spots.Length); i++)
        {
            float r = i % 2 == 0 ? 11f : 8f;
            using SKPath star = Shapes.Sparkle(spots[i].X, spots[i].Y, r);
            // Outline first, so the fill covers whatever part of it falls inside the star.
            Ink.Outline(canvas, star, 4f);
            Ink.Flat(canvas, star, i % 2 == 0 ? Palette.White : Palette.Sun);
        }
    }
}
