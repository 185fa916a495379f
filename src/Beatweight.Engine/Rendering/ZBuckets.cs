namespace Beatweight.Engine;

/// <summary>
/// Things kept in buckets along z, so that finding those that reach into a stretch of the course
/// costs what is in that stretch, not the length of the course. A thing that moves is placed again
/// at the next query (its transform tells the index); a thing longer than many buckets is kept in a
/// short list that every query walks. Nothing is allocated once the buckets have grown.
/// </summary>
internal sealed class ZBuckets
{
    /// <summary>Length of one bucket along z, in world units.</summary>
    public const float BucketLength = 8f;

    // Longer than this many buckets (a whole road, the sky): walked by every query instead.
    private const int MaxSpan = 32;

    private readonly Dictionary<int, Bucket> buckets = [];
    private readonly List<ZNode> wide = [];
    private readonly List<ZNode> queue = [];
    private int mark;

    /// <summary>Number of things kept.</summary>
    public int Count { get; private set; }

    /// <summary>Starts keeping a thing; it is placed at the next query.</summary>
    public void Add(ZNode node)
    {
        if (node.Owner is not null)
            return;
        node.Owner = this;
        node.Transform.AddWatcher(node);
        Count++;
        Queue(node);
    }

    /// <summary>Stops keeping a thing.</summary>
    public void Remove(ZNode node)
    {
        if (node.Owner != this)
            return;
        Unplace(node);
        node.Transform.RemoveWatcher(node);
        node.Owner = null;
        Count--;
    }

    internal void Queue(ZNode node)
    {
        if (node.Queued)
            return;
        node.Queued = true;
        queue.Add(node);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every thing whose stretch may reach into [minZ, maxZ], each once
    /// (and a few near it: callers still test what they get).
    /// </summary>
    public void Query(float minZ, float maxZ, List<ZNode> into)
    {
        Flush();
        mark++;
        for (int i = 0; i < wide.Count; i++)
        {
            wide[i].Mark = mark;
            into.Add(wide[i]);
        }
        if (!(maxZ >= minZ))
            return;
        int first = BucketOf(minZ);
        int last = BucketOf(maxZ);
        for (int b = first; b <= last; b++)
        {
            if (buckets.TryGetValue(b, out Bucket? bucket))
                bucket.Collect(mark, into);
        }
    }

    // Places again what moved since the last query.
    private void Flush()
    {
        for (int i = 0; i < queue.Count; i++)
        {
            ZNode node = queue[i];
            node.Queued = false;
            if (node.Owner == this)
                Place(node);
        }
        queue.Clear();
    }

    private void Place(ZNode node)
    {
        if (!node.Extent(out float minZ, out float maxZ) || !float.IsFinite(minZ) || !float.IsFinite(maxZ))
        {
            Unplace(node);
            return;
        }
        int first = BucketOf(minZ);
        int last = BucketOf(maxZ);
        if (node.Placed && first == node.First && last == node.Last)
            return;
        Unplace(node);
        node.First = first;
        node.Last = last;
        node.Placed = true;
        if ((long)last - first >= MaxSpan)
        {
            node.WideIndex = wide.Count;
            wide.Add(node);
            return;
        }
        for (int b = first; b <= last; b++)
        {
            if (!buckets.TryGetValue(b, out Bucket? bucket))
            {
                bucket = new Bucket();
                buckets.Add(b, bucket);
            }
            bucket.Add(node);
        }
    }

    private void Unplace(ZNode node)
    {
        if (!node.Placed)
            return;
        node.Placed = false;
        node.Stamp++;
        int index = node.WideIndex;
        if (index >= 0)
        {
            ZNode last = wide[^1];
            wide[index] = last;
            last.WideIndex = index;
            wide.RemoveAt(wide.Count - 1);
            node.WideIndex = -1;
        }
    }

    private static int BucketOf(float z) => (int)Math.Clamp(MathF.Floor(z / BucketLength), int.MinValue / 2, int.MaxValue / 2);

    private sealed class Bucket
    {
        private Entry[] entries = new Entry[16];
        private int count;

        public void Add(ZNode node)
        {
            if (count == entries.Length)
            {
                Sweep();
                if (count * 2 > entries.Length)
                    Array.Resize(ref entries, entries.Length * 2);
            }
            entries[count++] = new Entry(node, node.Stamp);
        }

        public void Collect(int mark, List<ZNode> into)
        {
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                Entry e = entries[i];
                if (!IsLive(e))
                    continue;
                entries[kept++] = e;
                if (e.Node.Mark == mark)
                    continue;
                e.Node.Mark = mark;
                into.Add(e.Node);
            }
            Array.Clear(entries, kept, count - kept);
            count = kept;
        }

        private void Sweep()
        {
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                if (IsLive(entries[i]))
                    entries[kept++] = entries[i];
            }
            Array.Clear(entries, kept, count - kept);
            count = kept;
        }

        private static bool IsLive(in Entry e) => e.Node.Placed && e.Node.Stamp == e.Stamp && e.Node.Owner is not null;
    }

    private readonly record struct Entry(ZNode Node, int Stamp);
}
