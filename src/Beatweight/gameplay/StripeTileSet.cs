using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// The tiles of one tile template, shared by every <see cref="StripeTiler"/> that asks for it. Once a
/// frame, after the late ticks (the camera has moved; <see cref="LateStage"/> is the system that
/// does it, added to the frame with the course's kinds), the tiles are laid over the pieces in view, in
/// world space; tiles left over are hidden. There are only as many tiles as one view of the track
/// needs, made when the first piece joins, so laying them never instantiates. The pieces are kept by
/// where they stretch along the course, so a frame looks only at those in view.
/// </summary>
public sealed class StripeTileSet : IFrameSystem
{
    private static readonly WorldLocal<Registry> registry = new(static () => new Registry());

    private readonly NearbySet<StripeTiler> tilers = new(static (StripeTiler tiler, out float start, out float end) => tiler.TryGetStretch(out start, out end, out _));
    private readonly List<StripeTiler> near = [];
    private int joined;
    private readonly string tile;
    private Transform[] tiles = [];
    private Vector3[] placed = [];
    private bool[] shown = [];

    private static Dictionary<string, StripeTileSet> sets => registry.Value.Sets;

    private static ref Transform? root => ref registry.Value.Root;

    private StripeTileSet(string tile) => this.tile = tile;

    /// <summary>The tiles this set lays; they cover the view at the smallest spacing asked for.</summary>
    public int TileCount => tiles.Length;

    internal IReadOnlyList<Transform> Tiles => tiles;

    /// <summary>The system that lays every set of this engine world, in the order the sets were made.</summary>
    public static IFrameSystem LateStage => registry.Value;

    /// <summary>The set of the tiler's tile, made (with its tiles) if it is the first to ask.</summary>
    public static StripeTileSet Join(StripeTiler tiler)
    {
        if (!sets.TryGetValue(tiler.Tile, out StripeTileSet? set))
        {
            set = new StripeTileSet(tiler.Tile);
            sets.Add(tiler.Tile, set);
            registry.Value.Ordered.Add(set);
        }
        tiler.Order = set.joined++;
        set.tilers.Add(tiler);
        set.Grow((int)MathF.Ceiling((CourseView.Ahead + CourseView.Behind) / tiler.Spacing) + 2);
        return set;
    }

    /// <summary>The set of a tile template, if any piece has asked for it.</summary>
    public static StripeTileSet? Find(string tile) => sets.GetValueOrDefault(tile);

    public void Leave(StripeTiler tiler) => tilers.Remove(tiler);

    public void Tick()
    {
        if (tiles.Length == 0 || tiles[0].GameObject.IsDestroyed)
            return;
        bool hasCamera = CourseView.TryGetCameraZ(out float cameraZ);
        float time = Time.GameTime;
        near.Clear();
        if (hasCamera)
            tilers.FindNear(cameraZ - CourseView.Behind, cameraZ + CourseView.Ahead, near);
        else
            tilers.FindAll(near);
        // In the order the pieces joined, as when every piece was walked: the same pieces get the tiles.
        SortByOrder(near);
        int used = 0;
        for (int t = 0; t < near.Count && used < tiles.Length; t++)
        {
            StripeTiler tiler = near[t];
            if (!tiler.IsActiveAndEnabled || !tiler.TryGetStretch(out float start, out float end, out Vector3 origin))
                continue;
            float from = hasCamera ? MathF.Max(start, cameraZ - CourseView.Behind) : start;
            float to = hasCamera ? MathF.Min(end, cameraZ + CourseView.Ahead) : end;
            if (from > to)
                continue;
            float spacing = tiler.Spacing;
            float phase = tiler.Scroll == 0f ? 0f : Mod(time * tiler.Scroll, spacing);
            for (float k = MathF.Ceiling((from - phase) / spacing); used < tiles.Length; k++)
            {
                float z = k * spacing + phase;
                if (z > to)
                    break;
                Place(used++, new Vector3(origin.X, origin.Y, z));
            }
        }
        near.Clear();
        for (int i = used; i < tiles.Length; i++)
        {
            if (shown[i])
            {
                shown[i] = false;
                tiles[i].GameObject.SetActive(false);
            }
        }
    }

    private static void SortByOrder(List<StripeTiler> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            StripeTiler item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > item.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void Place(int i, Vector3 position)
    {
        if (!shown[i])
        {
            shown[i] = true;
            tiles[i].GameObject.SetActive(true);
        }
        if (placed[i] == position)
            return;
        placed[i] = position;
        tiles[i].Position = position;
    }

    private void Grow(int count)
    {
        if (count <= tiles.Length)
            return;
        if (root is null || root.GameObject.IsDestroyed)
            root = new GameObject("CourseTiles").Transform;
        var holder = root.Find(tile) ?? new GameObject(tile, root).Transform;
        var made = new List<Transform>(tiles);
        while (made.Count < count)
        {
            GameObject? copy = Templates.Instantiate(tile, holder);
            if (copy is null)
                break;
            copy.SetActive(false);
            made.Add(copy.Transform);
        }
        int old = tiles.Length;
        tiles = [.. made];
        Array.Resize(ref placed, tiles.Length);
        Array.Resize(ref shown, tiles.Length);
        for (int i = old; i < tiles.Length; i++)
            placed[i] = new Vector3(float.NaN);
    }

    private sealed class Registry : IFrameSystem
    {
        public readonly Dictionary<string, StripeTileSet> Sets = new(StringComparer.Ordinal);
        public readonly List<StripeTileSet> Ordered = [];
        public Transform? Root;

        public void Tick()
        {
            for (int i = 0; i < Ordered.Count; i++)
                Ordered[i].Tick();
        }
    }

    private static float Mod(float value, float m)
    {
        float r = value % m;
        return r < 0f ? r + m : r;
    }
}
