namespace Beatweight.Engine;

/// <summary>
/// A sprite, or a plain colour when it has none, drawn over the element's rectangle and tinted by
/// <see cref="UiGraphic.Color"/>. A fill amount below one shows only part of it (progress bars,
/// countdown sweeps). Images catch the pointer unless <see cref="UiGraphic.RaycastTarget"/> is
/// switched off.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1f;

    /// <summary>Makes an image that catches the pointer.</summary>
    public UiImage() => RaycastTarget = true;

    /// <summary>The sprite drawn; null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Stretched whole, or sliced by the sprite's borders.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How much of the image shows, 0 to 1 (values outside are clamped). Simple images only.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How a fill amount below one cuts the image.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the element to the sprite's pixel size (its anchors collapse to a point); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is null)
            return;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = Sprite.Size;
    }
}
