namespace Beatweight.Engine;

/// <summary>The scene's directional light; it shines along its transform's forward direction.</summary>
public sealed class Light : Component
{
    /// <summary>The light's colour.</summary>
    public Rgba Color { get; set; } = new(255, 244, 214);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 0.75f;

    /// <inheritdoc/>
    protected internal override void Awake() => RenderRegistry.Lights.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => RenderRegistry.Lights.Remove(this);
}
