namespace Beatweight.Engine;

/// <summary>
/// Components kept by where their objects stand along z, so that a frame's work for "those near the
/// camera" (a coin's spin, a decoration's sway) costs what is near, not the length of the course.
/// The set follows its members' moves by itself. A member stands where its object does, or covers the
/// stretch of z its <see cref="ZReach{T}"/> says (a track piece that tiles are laid along). Nothing is
/// allocated by a query once its list has grown.
/// </summary>
/// <typeparam name="T">The kind of component kept.</typeparam>
public sealed class NearbySet<T> where T : Component
{
    private readonly ZBuckets buckets = new();
    private readonly Dictionary<T, Node> nodes = [];
    private readonly List<ZNode> found = [];
    private readonly ZReach<T>? reach;

    /// <summary>A set of members that each stand where their objects do.</summary>
    public NearbySet()
    {
    }

    /// <summary>A set of members that each cover the stretch of z <paramref name="reach"/> gives (read again when they move).</summary>
    public NearbySet(ZReach<T> reach) => this.reach = reach;

    /// <summary>Number of members.</summary>
    public int Count => nodes.Count;

    /// <summary>Adds a member (once).</summary>
    public void Add(T item)
    {
        if (nodes.ContainsKey(item))
            return;
        var node = new Node(item, reach);
        nodes.Add(item, node);
        buckets.Add(node);
    }

    /// <summary>Removes a member.</summary>
    public void Remove(T item)
    {
        if (nodes.Remove(item, out Node? node))
            buckets.Remove(node);
    }

    /// <summary>Adds to <paramref name="into"/> the members that stand (or reach) between <paramref name="minZ"/> and <paramref name="maxZ"/>.</summary>
    public void FindNear(float minZ, float maxZ, List<T> into)
    {
        found.Clear();
        buckets.Query(minZ, maxZ, found);
        for (int i = 0; i < found.Count; i++)
        {
            var node = (Node)found[i];
            if (node.Extent(out float from, out float to) && to >= minZ && from <= maxZ)
                into.Add(node.Item);
        }
        found.Clear();
    }

    /// <summary>Adds every member to <paramref name="into"/>.</summary>
    public void FindAll(List<T> into)
    {
        foreach (T item in nodes.Keys)
            into.Add(item);
    }

    private sealed class Node(T item, ZReach<T>? reach) : ZNode(item.Transform)
    {
        public T Item { get; } = item;

        public override bool Extent(out float minZ, out float maxZ)
        {
            if (reach is not null)
            {
                // Read the pose all the same: the transform tells of its next move only once read.
                _ = Transform.Position;
                return reach(Item, out minZ, out maxZ);
            }
            minZ = maxZ = Transform.Position.Z;
            return true;
        }
    }
}
