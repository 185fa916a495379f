using SkiaSharp;

namespace AtlasForge.Art;

/// <summary>The game's colours. Every sprite is drawn from these and mixes of them.</summary>
internal static class Palette
{
    public static readonly SKColor Sky = new(0x80, 0xCE, 0xFF);
    public static readonly SKColor Sun = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Pink = new(0xFF, 0x6F, 0xA8);
    public static readonly SKColor Mint = new(0x4C, 0xD6, 0x8A);
    public static readonly SKColor Tomato = new(0xFF, 0x5A, 0x4E);
    public static readonly SKColor Navy = new(0x2B, 0x2D, 0x5C);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);

    // Supporting tones, all mixes of the main ones or close to them.
    public static readonly SKColor Grey = new(0xC4, 0xC8, 0xDC);
    public static readonly SKColor Orange = new(0xFF, 0x96, 0x3D);
    public static readonly SKColor Skin = new(0xFF, 0xDC, 0xBE);
    public static readonly SKColor Purple = new(0x8E, 0x6B, 0xE8);
    public static readonly SKColor Brown = new(0xC9, 0x7B, 0x3A);

    /// <summary>a at t = 0, b at t = 1.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    public static SKColor Light(SKColor c, float t) => Mix(c, White, t);

    public static SKColor Dark(SKColor c, float t) => Mix(c, Navy, t);

    public static SKColor Fade(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(255 * alpha));
}
