using System.Numerics;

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

    /// <summary>
    /// Where a point of the scene falls in this camera's view of the given aspect (width / height):
    /// x from 0 at the left edge to 1 at the right, y from 0 at the bottom to 1 at the top, z its
    /// distance in front of the camera (not positive: behind it, and x and y mean nothing).
    /// </summary>
    public Vector3 ViewportPoint(Vector3 world, float aspect)
    {
        Transform t = Transform;
        Vector3 eye = t.Position;
        Vector3 forward = t.Forward;
        Vector3 up = t.Up;
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        Vector3 d = world - eye;
        float depth = Vector3.Dot(d, forward);
        if (depth <= 0f)
            return new Vector3(0.5f, 0.5f, depth);
        float halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f) * depth;
        float halfWidth = halfHeight * aspect;
        return new Vector3(0.5f + (0.5f * Vector3.Dot(d, right) / halfWidth), 0.5f + (0.5f * Vector3.Dot(d, up) / halfHeight), depth);
    }

    /// <inheritdoc/>
    protected internal override void Awake() => RenderRegistry.Cameras.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => RenderRegistry.Cameras.Remove(this);
}
