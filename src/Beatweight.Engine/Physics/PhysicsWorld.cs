using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Every live box collider, rigid body and character controller, and the broad phase that keeps
/// queries local: a hashed uniform grid of 4-unit cells, each collider listed in every cell its
/// world bounds touch (very large colliders sit in one short list that every query checks). A query
/// visits only the cells its own bounds touch, so colliders elsewhere on a long course cost nothing.
/// Collider boxes are refreshed from their transforms once a frame (at the first query of the frame
/// and at every fixed step), or at once on <see cref="Physics.SyncTransforms"/>: only those whose
/// transforms said they moved, so a long course at rest costs nothing to keep current. Bodies that
/// may need the step (awake, kinematic, moved, changed) are kept in a short list of their own.
/// </summary>
internal static class PhysicsWorld
{
    public const float CellSize = 4f;
    private const float InverseCell = 1f / CellSize;
    private const long MaxCellsPerCollider = 1024;
    private const int CellLimit = (1 << 20) - 1;

    // The current world's physics under the names the code below has always used.
    private static State S => World.Current.Physics;
    private static Dictionary<long, List<int>> cells => S.Cells;
    private static List<int> oversized => S.Oversized;
    private static Stack<int> freeSlots => S.FreeSlots;
    private static List<Rigidbody> bodies => S.Bodies;
    private static List<CharacterController> controllers => S.Controllers;
    private static List<BoxCollider> moved => S.Moved;
    private static List<BoxCollider> pending => S.Pending;
    private static List<Rigidbody> attention => S.Attention;
    private static ref ColliderEntry[] entries => ref S.Entries;
    private static ref int highWater => ref S.HighWater;
    private static ref int liveCount => ref S.LiveCount;
    private static ref int queryStamp => ref S.QueryStamp;
    private static ref int syncedFrame => ref S.SyncedFrame;
    private static ref bool syncNeeded => ref S.SyncNeeded;
    private static ref bool rescanBodies => ref S.RescanBodies;

    /// <summary>The world's number, so components from an earlier world do not unregister from this one.</summary>
    public static int Generation => World.Current.Id;

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    public static bool AutoSync
    {
        get => S.AutoSync;
        set => S.AutoSync = value;
    }

    public static int ColliderCount => liveCount;

    public static List<Rigidbody> Bodies => bodies;

    public static List<CharacterController> Controllers => controllers;

    public static int HighWater => highWater;

    /// <summary>Bodies that may need the step: any other body is asleep where the step last left it.</summary>
    public static List<Rigidbody> Attention => attention;

    public static ref ColliderEntry Entry(int slot) => ref entries[slot];

    // ---- registration ----

    public static void Add(BoxCollider collider)
    {
        if (collider.Slot >= 0 && collider.Generation == Generation)
            return;
        int slot;
        if (freeSlots.Count > 0)
            slot = freeSlots.Pop();
        else
        {
            if (highWater == entries.Length)
                Array.Resize(ref entries, entries.Length * 2);
            slot = highWater++;
        }
        entries[slot] = new ColliderEntry { Collider = collider, Transform = collider.Transform, Version = int.MinValue };
        collider.Slot = slot;
        collider.Generation = Generation;
        collider.Transform.AddWatcher(collider);
        liveCount++;
        // Its box is made at the next query or step: a template's collider is added where the
        // template stands and then placed, and a course of thousands made at one spot and moved
        // would first crowd a few cells of the grid.
        pending.Add(collider);
    }

    public static void Remove(BoxCollider collider)
    {
        if (collider.Slot < 0 || collider.Generation != Generation)
            return;
        int slot = collider.Slot;
        ref ColliderEntry e = ref entries[slot];
        if (e.Body is not null)
            Changed(e.Body);
        RemoveFromGrid(slot, ref e);
        e.Transform.RemoveWatcher(collider);
        e = default;
        freeSlots.Push(slot);
        collider.Slot = -1;
        liveCount--;
    }

    public static void ShapeChanged(BoxCollider collider)
    {
        // One still waiting for its first box gets it with its shape as it is then.
        if (collider.Slot >= 0 && collider.Generation == Generation && entries[collider.Slot].InGrid)
            Refresh(collider.Slot);
    }

    public static void Add(Rigidbody body)
    {
        if (body.Generation == Generation && body.BodyIndex >= 0)
            return;
        body.Generation = Generation;
        body.BodyIndex = bodies.Count;
        bodies.Add(body);
        Attend(body);
        rescanBodies = true;
        syncNeeded = true;
    }

    public static void Remove(Rigidbody body)
    {
        if (body.Generation != Generation || body.BodyIndex < 0)
            return;
        // Swap the last body into the gap: a wall's bricks leave a course of thousands in O(1) each.
        int index = body.BodyIndex;
        Rigidbody last = bodies[^1];
        bodies[index] = last;
        last.BodyIndex = index;
        bodies.RemoveAt(bodies.Count - 1);
        body.BodyIndex = -1;
        rescanBodies = true;
        syncNeeded = true;
    }

    public static void Add(CharacterController controller)
    {
        if (controller.Generation == Generation && controllers.Contains(controller))
            return;
        controller.Generation = Generation;
        controllers.Add(controller);
    }

    public static void Remove(CharacterController controller)
    {
        if (controller.Generation == Generation)
            controllers.Remove(controller);
    }

    // ---- keeping the boxes current ----

    /// <summary>A collider's transform (or a parent) moved: its box is refreshed at the next sync, and its body looked at in the next step.</summary>
    public static void Moved(BoxCollider collider)
    {
        if (collider.Slot < 0 || collider.Generation != Generation)
            return;
        if (!collider.SyncQueued)
        {
            collider.SyncQueued = true;
            moved.Add(collider);
        }
        Rigidbody? body = entries[collider.Slot].Body;
        if (body is not null)
            Attend(body);
    }

    /// <summary>Puts a body on the list the step looks at (once).</summary>
    public static void Attend(Rigidbody body)
    {
        if (body.Attended || body.Generation != Generation || body.BodyIndex < 0)
            return;
        body.Attended = true;
        attention.Add(body);
    }

    /// <summary>Takes a body off the list the step looks at; it stays a body.</summary>
    public static void Unattend(int index)
    {
        attention[index].Attended = false;
        attention[index] = attention[^1];
        attention.RemoveAt(attention.Count - 1);
    }

    /// <summary>Empties the list the step looks at (the step then fills it again from every body).</summary>
    public static void ClearAttention()
    {
        for (int i = 0; i < attention.Count; i++)
            attention[i].Attended = false;
        attention.Clear();
    }

    /// <summary>Refreshes colliders whose transform moved, unless that was done already this frame.</summary>
    public static void EnsureSynced()
    {
        if (pending.Count > 0)
            TakeInPending();
        if (AutoSync || syncNeeded || syncedFrame != Time.FrameCount)
            Sync();
    }

    /// <summary>Refreshes every collider whose transform or shape changed since its box was made.</summary>
    public static void Sync()
    {
        if (pending.Count > 0)
            TakeInPending();
        if (rescanBodies)
        {
            // A body came or went: every collider may now move with another one.
            rescanBodies = false;
            ColliderEntry[] all = entries;
            int high = highWater;
            for (int slot = 0; slot < high; slot++)
            {
                ref ColliderEntry e = ref all[slot];
                if (e.Collider is not null)
                    Attach(ref e);
            }
            for (int i = 0; i < bodies.Count; i++)
                Changed(bodies[i]);
        }
        // Only the colliders whose transforms said they moved; refreshing one reads its transform,
        // so the next move tells again. Refreshing adds no slots, so the list is walked as it stands.
        List<BoxCollider> list = moved;
        for (int i = 0; i < list.Count; i++)
        {
            BoxCollider c = list[i];
            c.SyncQueued = false;
            if (c.Slot < 0 || c.Generation != Generation)
                continue;
            ref ColliderEntry e = ref entries[c.Slot];
            if (e.Collider == c && (e.Transform.Version != e.Version || c.ShapeVersion != e.ShapeVersion))
                Refresh(c.Slot);
        }
        list.Clear();
        syncedFrame = Time.FrameCount;
        syncNeeded = false;
    }

    // New colliders get their boxes and cells, from their transforms as they stand now.
    private static void TakeInPending()
    {
        List<BoxCollider> list = pending;
        for (int i = 0; i < list.Count; i++)
        {
            BoxCollider c = list[i];
            if (c.Slot >= 0 && c.Generation == Generation && entries[c.Slot].Collider == c && !entries[c.Slot].InGrid)
                Refresh(c.Slot);
        }
        list.Clear();
    }

    /// <summary>Rebuilds one collider's box and its place in the grid from its transform now.</summary>
    public static void Refresh(int slot)
    {
        ref ColliderEntry e = ref entries[slot];
        BoxCollider c = e.Collider!;
        Matrix4x4 world = e.Transform.LocalToWorldMatrix;
        bool moved = e.Version != e.Transform.Version;
        e.Version = e.Transform.Version;
        e.ShapeVersion = c.ShapeVersion;
        e.Box = OrientedBox.FromMatrix(world, c.Center, c.Size);
        e.Bounds = e.Box.Bounds();
        if (moved)
            Attach(ref e);
        bool big = !TryCells(e.Bounds, out CellRange range) || range.Volume > MaxCellsPerCollider;
        if (e.InGrid && big == e.Oversized && (big || range == e.Cells))
            return;
        RemoveFromGrid(slot, ref e);
        e.Oversized = big;
        e.Cells = range;
        e.InGrid = true;
        if (big)
        {
            oversized.Add(slot);
            return;
        }
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out List<int>? list))
                    {
                        list = new List<int>(4);
                        cells.Add(key, list);
                    }
                    list.Add(slot);
                }
            }
        }
    }

    // The body a collider moves with: the nearest rigid body on its object or above it.
    private static void Attach(ref ColliderEntry e)
    {
        Rigidbody? body = null;
        for (Transform? t = e.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? found = t.GameObject.GetComponent<Rigidbody>();
            if (found is not null && found.Generation == Generation && !found.IsDestroyed)
            {
                body = found;
                break;
            }
        }
        if (body == e.Body)
            return;
        if (e.Body is not null)
            Changed(e.Body);
        if (body is not null)
            Changed(body);
        e.Body = body;
    }

    private static void Changed(Rigidbody body)
    {
        body.CollidersChanged = true;
        Attend(body);
    }

    private static void RemoveFromGrid(int slot, ref ColliderEntry e)
    {
        if (!e.InGrid)
            return;
        e.InGrid = false;
        if (e.Oversized)
        {
            oversized.Remove(slot);
            return;
        }
        CellRange r = e.Cells;
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    if (cells.TryGetValue(Key(x, y, z), out List<int>? list))
                    {
                        int index = list.IndexOf(slot);
                        if (index >= 0)
                        {
                            // Order inside a cell does not matter: swap the last one in.
                            list[index] = list[^1];
                            list.RemoveAt(list.Count - 1);
                        }
                    }
                }
            }
        }
    }

    // ---- walking the grid ----

    /// <summary>Visits every collider whose world bounds touch the area, each once.</summary>
    public static bool Walk<TVisitor>(in Aabb area, ref TVisitor visitor) where TVisitor : struct, IColliderVisitor
    {
        int stamp = ++queryStamp;
        if (!TryCells(area, out CellRange range) || range.Volume > Math.Max(64, liveCount))
        {
            // A huge area: looking at every collider is cheaper than at every cell.
            for (int slot = 0; slot < highWater; slot++)
            {
                ref ColliderEntry e = ref entries[slot];
                if (e.Collider is null || !e.Bounds.Overlaps(area))
                    continue;
                if (!visitor.Visit(slot, ref e))
                    return false;
            }
            return true;
        }
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out List<int>? list))
                        continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        int slot = list[i];
                        ref ColliderEntry e = ref entries[slot];
                        if (e.Stamp == stamp)
                            continue;
                        e.Stamp = stamp;
                        if (!e.Bounds.Overlaps(area))
                            continue;
                        if (!visitor.Visit(slot, ref e))
                            return false;
                    }
                }
            }
        }
        for (int i = 0; i < oversized.Count; i++)
        {
            int slot = oversized[i];
            ref ColliderEntry e = ref entries[slot];
            if (e.Stamp == stamp || !e.Bounds.Overlaps(area))
                continue;
            e.Stamp = stamp;
            if (!visitor.Visit(slot, ref e))
                return false;
        }
        return true;
    }

    /// <summary>Visits the colliders in the cells a ray crosses, nearest cells first, until the visitor's hit is nearer than the next cell.</summary>
    public static void WalkRay<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        int stamp = ++queryStamp;
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        Vector3 end = origin + (direction * reach);
        long cellsCrossed = (long)(MathF.Abs(end.X - origin.X) + MathF.Abs(end.Y - origin.Y) + MathF.Abs(end.Z - origin.Z)) / (long)CellSize;
        if (!float.IsFinite(maxDistance) || cellsCrossed > Math.Max(64, liveCount) || !TryCells(Aabb.Around(origin, origin, 0f), out _))
        {
            for (int slot = 0; slot < highWater; slot++)
            {
                ref ColliderEntry e = ref entries[slot];
                if (e.Collider is not null)
                    visitor.Visit(slot, ref e);
            }
            return;
        }
        // Cell by cell along the ray, always into the cell whose wall the ray crosses first.
        int x = CellOf(origin.X);
        int y = CellOf(origin.Y);
        int z = CellOf(origin.Z);
        int stepX = direction.X > 0f ? 1 : -1;
        int stepY = direction.Y > 0f ? 1 : -1;
        int stepZ = direction.Z > 0f ? 1 : -1;
        float nextX = Boundary(origin.X, direction.X, x);
        float nextY = Boundary(origin.Y, direction.Y, y);
        float nextZ = Boundary(origin.Z, direction.Z, z);
        float deltaX = direction.X != 0f ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float deltaY = direction.Y != 0f ? CellSize / MathF.Abs(direction.Y) : float.PositiveInfinity;
        float deltaZ = direction.Z != 0f ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        for (int i = 0; i < oversized.Count; i++)
        {
            int slot = oversized[i];
            ref ColliderEntry e = ref entries[slot];
            e.Stamp = stamp;
            visitor.Visit(slot, ref e);
        }
        while (true)
        {
            if (cells.TryGetValue(Key(x, y, z), out List<int>? list))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    int slot = list[i];
                    ref ColliderEntry e = ref entries[slot];
                    if (e.Stamp == stamp)
                        continue;
                    e.Stamp = stamp;
                    visitor.Visit(slot, ref e);
                }
            }
            float exit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (exit > maxDistance || visitor.NearestHit <= exit)
                return;
            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                nextY += deltaY;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    private static float Boundary(float origin, float direction, int cell)
    {
        if (direction > 0f)
            return (((cell + 1) * CellSize) - origin) / direction;
        if (direction < 0f)
            return ((cell * CellSize) - origin) / direction;
        return float.PositiveInfinity;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v * InverseCell);

    private static bool TryCells(in Aabb box, out CellRange range)
    {
        range = default;
        Vector3 min = box.Min;
        Vector3 max = box.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(min.Z) ||
            !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !float.IsFinite(max.Z))
            return false;
        float limit = CellLimit * CellSize;
        if (MathF.Abs(min.X) > limit || MathF.Abs(min.Y) > limit || MathF.Abs(min.Z) > limit ||
            MathF.Abs(max.X) > limit || MathF.Abs(max.Y) > limit || MathF.Abs(max.Z) > limit)
            return false;
        range = new CellRange(CellOf(min.X), CellOf(min.Y), CellOf(min.Z), CellOf(max.X), CellOf(max.Y), CellOf(max.Z));
        return true;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Whether a query with this mask and trigger rule looks at the collider at all.</summary>
    public static bool Accepts(BoxCollider c, int layerMask, bool hitTriggers) =>
        c.Enabled && (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.GameObject.ActiveInHierarchy;

    /// <summary>One world's colliders, bodies, grid and rigid-body step (a fresh world's solver has no contacts to warm-start from).</summary>
    internal sealed class State
    {
        public readonly Dictionary<long, List<int>> Cells = [];
        public readonly List<int> Oversized = [];
        public readonly Stack<int> FreeSlots = new();
        public readonly List<Rigidbody> Bodies = [];
        public readonly List<CharacterController> Controllers = [];
        public readonly List<BoxCollider> Moved = [];
        public readonly List<BoxCollider> Pending = [];
        public readonly List<Rigidbody> Attention = [];
        public readonly PhysicsStepper Stepper = new();
        public ColliderEntry[] Entries = new ColliderEntry[256];
        public int HighWater;
        public int LiveCount;
        public int QueryStamp;
        public int SyncedFrame = -1;
        public bool SyncNeeded = true;
        public bool RescanBodies;
        public bool AutoSync;
        public Vector3 Gravity = new(0f, -9.81f, 0f);
    }
}
