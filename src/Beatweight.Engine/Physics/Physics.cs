using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Queries against the box colliders of the scene, and the settings of the rigid-body step.
/// Layer masks have one bit per layer (-1: every layer; -513: every layer but 9). Queries look only
/// at colliders near the query, so a long course costs nothing extra. They allocate nothing once
/// their buffers have grown.
/// </summary>
/// <remarks>
/// Queries see each collider where its transform stood when the physics last read the transforms:
/// at the first query of each frame and at every fixed step. A collider moved later in the same
/// frame is seen after <see cref="SyncTransforms"/> (or with <see cref="AutoSyncTransforms"/> on).
/// Colliders added, resized or moved by the rigid-body step are always current.
/// </remarks>
public static class Physics
{
    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = -1;

    private static readonly WorldLocal<BoxCollider[]> resultsOfWorld = new(static () => new BoxCollider[16]);

    // The query buffer, one per world so a new world holds no colliders of the last.
    private static ref BoxCollider[] results => ref resultsOfWorld.Value;

    /// <summary>Acceleration of bodies that use gravity, world units per second squared.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Gravity;
        set => PhysicsWorld.Gravity = value;
    }

    /// <summary>When on, every query first re-reads every collider's transform (exact, but each query then costs as many steps as there are colliders).</summary>
    public static bool AutoSyncTransforms
    {
        get => PhysicsWorld.AutoSync;
        set => PhysicsWorld.AutoSync = value;
    }

    /// <summary>Number of live box colliders.</summary>
    public static int ColliderCount => PhysicsWorld.ColliderCount;

    /// <summary>Re-reads every collider's transform now, so the next queries see objects moved since.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    /// <summary>Whether a capsule (the segment point0–point1 swept by a sphere of the radius) touches any collider on the layers.</summary>
    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var visitor = CapsuleVisitor(point0, point1, radius, layerMask, hitTriggers);
        visitor.StopAtFirst = true;
        Run(Aabb.Around(point0, point1, radius), ref visitor);
        return visitor.Count > 0;
    }

    /// <summary>The colliders a capsule touches, added to <paramref name="hits"/> after clearing it; returns their number.</summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<BoxCollider> hits, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        var visitor = CapsuleVisitor(point0, point1, radius, layerMask, hitTriggers);
        visitor.List = hits;
        Run(Aabb.Around(point0, point1, radius), ref visitor);
        return visitor.Count;
    }

    /// <summary>
    /// The colliders a capsule touches, in a buffer the physics reuses: read the span before the
    /// next query. Empty when nothing is touched.
    /// </summary>
    public static ReadOnlySpan<BoxCollider> OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var visitor = CapsuleVisitor(point0, point1, radius, layerMask, hitTriggers);
        visitor.Buffer = results;
        Run(Aabb.Around(point0, point1, radius), ref visitor);
        results = visitor.Buffer!;
        return results.AsSpan(0, visitor.Count);
    }

    /// <summary>Whether a box (centre, half size along each axis, orientation) touches any collider on the layers.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var visitor = BoxVisitor(center, halfExtents, orientation, layerMask, hitTriggers);
        visitor.StopAtFirst = true;
        Run(visitor.Box.Bounds(), ref visitor);
        return visitor.Count > 0;
    }

    /// <summary>Whether an axis-aligned box touches any collider on the layers.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents) => CheckBox(center, halfExtents, Quaternion.Identity);

    /// <summary>The colliders a box touches, added to <paramref name="hits"/> after clearing it; returns their number.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<BoxCollider> hits, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        var visitor = BoxVisitor(center, halfExtents, orientation, layerMask, hitTriggers);
        visitor.List = hits;
        Run(visitor.Box.Bounds(), ref visitor);
        return visitor.Count;
    }

    /// <summary>
    /// The nearest collider a ray enters within the distance. A ray that starts inside a collider
    /// does not hit that collider. The direction need not be of unit length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance >= 0f))
            return false;
        direction /= length;
        PhysicsWorld.EnsureSynced();
        var visitor = new RayVisitor
        {
            Origin = origin,
            Direction = direction,
            MaxDistance = maxDistance,
            LayerMask = layerMask,
            HitTriggers = hitTriggers,
            Nearest = float.PositiveInfinity,
        };
        PhysicsWorld.WalkRay(origin, direction, maxDistance, ref visitor);
        if (visitor.Hit is null)
            return false;
        hit = new RaycastHit(visitor.Hit, origin + (direction * visitor.Nearest), visitor.Normal, visitor.Nearest);
        return true;
    }

    /// <summary>Whether a ray enters any collider on the layers within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    private static OverlapVisitor CapsuleVisitor(Vector3 point0, Vector3 point1, float radius, int layerMask, bool hitTriggers) => new()
    {
        Point0 = point0,
        Point1 = point1,
        Radius = MathF.Max(0f, radius),
        LayerMask = layerMask,
        HitTriggers = hitTriggers,
    };

    private static OverlapVisitor BoxVisitor(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool hitTriggers) => new()
    {
        IsBox = true,
        Box = new OrientedBox(center, orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity, halfExtents),
        LayerMask = layerMask,
        HitTriggers = hitTriggers,
    };

    private static void Run(in Aabb area, ref OverlapVisitor visitor)
    {
        PhysicsWorld.EnsureSynced();
        PhysicsWorld.Walk(area, ref visitor);
    }
}
