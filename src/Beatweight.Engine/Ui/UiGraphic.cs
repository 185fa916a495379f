namespace Beatweight.Engine;

/// <summary>
/// Something the UI draws in its element's rectangle (an image or a text). A graphic that is a
/// raycast target catches the pointer: it receives presses for the buttons and lists above it and
/// hides what lies behind it.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Colour of the graphic (the tint of a sprite), alpha included.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the graphic catches the pointer.</summary>
    public bool RaycastTarget { get; set; }

    // A button's pressed or disabled look, multiplied into the colour when drawn.
    internal Rgba StateTint = Rgba.White;

    /// <summary>The colour as drawn: <see cref="Color"/> times the owning button's state tint.</summary>
    public Rgba DrawnColor => Multiply(Color, StateTint);

    internal static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)((a.R * b.R) / 255), (byte)((a.G * b.G) / 255), (byte)((a.B * b.B) / 255), (byte)((a.A * b.A) / 255));
}
