namespace Beatweight.Engine;

/// <summary>
/// A root of UI drawn over the 3D view, laid out against the 720 × 1560 reference and scaled to
/// the game view. Canvases draw in <see cref="SortOrder"/>, lowest first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width of the layout.</summary>
    public const float ReferenceWidth = 720f;

    /// <summary>Reference height of the layout.</summary>
    public const float ReferenceHeight = 1560f;

    /// <summary>Drawing order among canvases.</summary>
    public int SortOrder { get; set; }

    /// <inheritdoc/>
    protected internal override void Awake() => RenderRegistry.Canvases.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => RenderRegistry.Canvases.Remove(this);
}
