namespace Beatweight.Engine;

/// <summary>
/// A view of the scene from its object's transform. Cameras draw in <see cref="Depth"/> order; each
/// draws the objects whose layer is in its <see cref="CullingMask"/>, and a camera that draws the UI
/// layer also draws the canvases on top of its 3D view.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    /// <summary>The colour a solid clear fills with.</summary>
    public Rgba Background { get; set; } = new(49, 77, 121);

    /// <summary>The UI layer's number.</summary>
    public const int UiLayer = 5;

    /// <summary>Whether this camera draws the UI canvases.</summary>
    public bool DrawsUi => (CullingMask & (1 << UiLayer)) != 0;

    /// <inheritdoc/>
    protected internal override void Awake() => RenderRegistry.Cameras.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => RenderRegistry.Cameras.Remove(this);
}
