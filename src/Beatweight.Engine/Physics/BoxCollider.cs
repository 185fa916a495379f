using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A box that physics queries find and rigid bodies collide with: a centre and size in the object's
/// local space, turned and scaled by its transform into an oriented box in the world. A collider on
/// an object with a <see cref="Rigidbody"/> (or below one) moves with that body; any other is fixed.
/// </summary>
public sealed class BoxCollider : Component, ITransformWatcher
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    internal int Slot = -1;
    internal int Generation;
    internal int ShapeVersion;
    internal bool SyncQueued;
    private ITransformWatcher? nextWatcher;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    /// <summary>Size of the box in the object's local space (before the transform's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    /// <summary>A trigger is found by queries (unless they leave triggers out) but never collides.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Friction against whatever touches it, 0 (ice) to 1 and more; the two sides are averaged.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 (none) to 1 (no energy lost); the larger of the two sides counts.</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                Rigidbody? body = t.GameObject.GetComponent<Rigidbody>();
                if (body is not null)
                    return body;
            }
            return null;
        }
    }

    /// <summary>The world-space box's axis-aligned bounds, from the transform as it is now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        Aabb bounds = WorldBox().Bounds();
        min = bounds.Min;
        max = bounds.Max;
    }

    /// <summary>The world-space centre of the box.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>The point of the box nearest to a world-space point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => WorldBox().ClosestPoint(point);

    ITransformWatcher? ITransformWatcher.NextWatcher
    {
        get => nextWatcher;
        set => nextWatcher = value;
    }

    void ITransformWatcher.TransformMoved() => PhysicsWorld.Moved(this);

    internal OrientedBox WorldBox() => OrientedBox.FromMatrix(Transform.LocalToWorldMatrix, center, size);

    /// <inheritdoc/>
    protected internal override void Awake() => PhysicsWorld.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => PhysicsWorld.Remove(this);

    private void Changed()
    {
        ShapeVersion++;
        PhysicsWorld.ShapeChanged(this);
        Rigidbody? body = AttachedRigidbody;
        if (body is not null)
            body.MassDirty = true;
    }
}
