namespace Beatweight.Engine;

/// <summary>
/// One thing kept in a <see cref="ZBuckets"/> index: it watches its transform and is placed again
/// when that moves. Subclasses say how far along z the thing reaches.
/// </summary>
internal abstract class ZNode(Transform transform) : ITransformWatcher
{
    public Transform Transform { get; } = transform;

    public ITransformWatcher? NextWatcher { get; set; }

    internal ZBuckets? Owner;

    // Bucket entries carry the stamp they were made with; placing again or removing bumps it, which
    // leaves the old entries stale (swept when their bucket is next walked or fills up).
    internal int Stamp;
    internal int First;
    internal int Last;
    internal bool Placed;
    internal bool Queued;
    internal int WideIndex = -1;
    internal int Mark;

    public void TransformMoved() => Owner?.Queue(this);

    /// <summary>The stretch of z the thing covers now; false when it covers none (not placeable).</summary>
    public abstract bool Extent(out float minZ, out float maxZ);
}
