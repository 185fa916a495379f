using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A capsule that stands for a character in physics queries; its centre can move. The capsule
/// stands along the object's up axis. It is not stopped by colliders (the game places the character
/// itself), but it shoves the rigid bodies it runs into, so a wall of bricks bursts as the
/// character passes through.
/// </summary>
public sealed class CharacterController : Component
{
    internal int Generation;
    internal bool HasLast;
    internal Vector3 LastCenter;
    internal Vector3 StepVelocity;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center { get; set; } = new(0f, 1f, 0f);

    /// <summary>Height of the capsule, end to end (never less than twice the radius).</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Radius of the capsule.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Whether the capsule shoves rigid bodies it overlaps.</summary>
    public bool PushesBodies { get; set; } = true;

    /// <summary>The capsule's velocity over the last fixed step, as the bodies it shoves feel it.</summary>
    public Vector3 Velocity => StepVelocity;

    /// <summary>The capsule in world space: the centres of its two end spheres and its radius.</summary>
    public void GetWorldCapsule(out Vector3 point0, out Vector3 point1, out float radius)
    {
        Transform t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        radius = Radius * MathF.Max(scale.X, scale.Z);
        float halfLine = MathF.Max(0f, (Height * scale.Y * 0.5f) - radius);
        Vector3 center = t.TransformPoint(Center);
        Vector3 up = t.Up;
        point0 = center - (up * halfLine);
        point1 = center + (up * halfLine);
    }

    /// <summary>Whether the capsule touches any collider on the given layers.</summary>
    public bool CheckOverlap(int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        GetWorldCapsule(out Vector3 p0, out Vector3 p1, out float radius);
        return Physics.CheckCapsule(p0, p1, radius, layerMask, hitTriggers);
    }

    /// <inheritdoc/>
    protected internal override void Awake() => PhysicsWorld.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => PhysicsWorld.Remove(this);
}
