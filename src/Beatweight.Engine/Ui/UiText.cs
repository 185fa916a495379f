namespace Beatweight.Engine;

/// <summary>A line of text centred in its rectangle.</summary>
public sealed class UiText : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Colour of the text.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    // The renderer's UTF-8 copy of the text, rebuilt only when the text changes.
    internal byte[]? Utf8;
    internal string? Utf8Source;
}
