namespace Beatweight.Engine;

/// <summary>A filled rectangle (a sprite comes with the atlases).</summary>
public sealed class UiImage : Component
{
    /// <summary>Colour of the fill, or the tint of the sprite.</summary>
    public Rgba Color { get; set; } = Rgba.White;
}
