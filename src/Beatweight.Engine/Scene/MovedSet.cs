namespace Beatweight.Engine;

/// <summary>
/// Components kept until their objects move (their own transform or a parent's), so that a frame's
/// work for "those whose piece moved" (a pin at a stretched piece's edge, a marker that shows on one
/// side) costs what moved, not the length of the course. A member moved many times is taken once;
/// a new member is taken at the first <see cref="TakeMoved"/>. Nothing is allocated once the lists
/// have grown.
/// </summary>
/// <typeparam name="T">The kind of component kept.</typeparam>
public sealed class MovedSet<T> where T : Component
{
    private readonly Dictionary<T, Node> nodes = [];
    private readonly List<Node> moved = [];

    /// <summary>Number of members.</summary>
    public int Count => nodes.Count;

    /// <summary>Members that moved since they were last taken.</summary>
    public int MovedCount => moved.Count;

    /// <summary>Adds a member (once); it counts as moved.</summary>
    public void Add(T item)
    {
        if (nodes.ContainsKey(item))
            return;
        var node = new Node(this, item);
        nodes.Add(item, node);
        item.Transform.AddWatcher(node);
        Queue(node);
    }

    /// <summary>Removes a member.</summary>
    public void Remove(T item)
    {
        if (!nodes.Remove(item, out Node? node))
            return;
        item.Transform.RemoveWatcher(node);
        node.Removed = true;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every member that moved since it was last taken, each once, and
    /// starts watching them afresh. A member that moves itself while it is handled is taken again next time.
    /// </summary>
    public void TakeMoved(List<T> into)
    {
        for (int i = 0; i < moved.Count; i++)
        {
            Node node = moved[i];
            node.Queued = false;
            if (node.Removed)
                continue;
            // A transform tells of a move only when it goes from read to stale, so read it now.
            _ = node.Item.Transform.LocalToWorldMatrix;
            into.Add(node.Item);
        }
        moved.Clear();
    }

    private void Queue(Node node)
    {
        if (node.Queued)
            return;
        node.Queued = true;
        moved.Add(node);
    }

    private sealed class Node(MovedSet<T> owner, T item) : ITransformWatcher
    {
        public T Item { get; } = item;

        public ITransformWatcher? NextWatcher { get; set; }

        public bool Queued;
        public bool Removed;

        public void TransformMoved()
        {
            if (!Removed)
                owner.Queue(this);
        }
    }
}
