using SkiaSharp;

namespace AtlasForge;

/// <summary>Draws one sprite onto a canvas of exactly its size.</summary>
internal delegate void SpriteArt(SKCanvas canvas, float width, float height);

/// <summary>One sprite: its name in the atlas, its size in pixels and how it is drawn.</summary>
internal sealed record SpritePlan(string Name, int Width, int Height, SpriteArt Draw)
{
    /// <summary>Nine-piece borders in pixels: left, bottom, right, top; null for a plain sprite.</summary>
    public int[]? Border { get; init; }

    /// <summary>The pivot as fractions of the size; null for the centre.</summary>
    public float[]? Pivot { get; init; }
}

/// <summary>An atlas: the name the game asks for and its sprites, in index order.</summary>
internal sealed record AtlasPlan(string Name, IReadOnlyList<SpritePlan> Sprites);
