namespace AtlasForge;

/// <summary>Where a sprite went: its rectangle in the atlas image.</summary>
internal readonly record struct Placement(int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles with a skyline (each one goes where its top ends lowest, leftmost on ties), trying
/// several image widths and keeping the smallest image. Every rectangle keeps <see cref="Padding"/> free
/// pixels on each side, which the atlas fills by extending the sprite's edge pixels.
/// </summary>
internal static class Packer
{
    public const int Padding = 2;
    public const int MaxSize = 2048;

    public static (int Width, int Height, Placement[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        // Tall first, then wide; the index breaks ties so the order never depends on the sort's stability.
        int[] order = [.. Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)];
        int widest = sizes.Max(s => s.Width) + (2 * Padding);
        (int Width, int Height, Placement[] Places)? best = null;
        for (int width = 64; width <= MaxSize; width += 64)
        {
            if (width < widest)
                continue;
            Placement[]? places = TryPack(sizes, order, width);
            if (places is null)
                continue;
            int usedWidth = Round4(places.Max(p => p.X + p.Width + Padding));
            int usedHeight = Round4(places.Max(p => p.Y + p.Height + Padding));
            if (usedHeight > MaxSize)
                continue;
            // The squarest image wins (textures are kept small on both sides), then the smallest.
            if (best is null || Better(usedWidth, usedHeight, best.Value.Width, best.Value.Height))
                best = (usedWidth, usedHeight, places);
        }
        return best ?? throw new InvalidOperationException("the sprites do not fit a " + MaxSize + " pixel image");
    }

    private static bool Better(int w, int h, int bestW, int bestH)
    {
        int side = Math.Max(w, h), bestSide = Math.Max(bestW, bestH);
        return side != bestSide ? side < bestSide : (long)w * h < (long)bestW * bestH;
    }

    private static int Round4(int v) => (v + 3) / 4 * 4;

    private static Placement[]? TryPack(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int width)
    {
        // The skyline: segments (x, floor, length) from left to right over the whole width; the floor is
        // the first free row from the top above that stretch.
        var skyline = new List<(int X, int Y, int Length)> { (0, 0, width) };
        var places = new Placement[sizes.Count];
        foreach (int index in order)
        {
            int w = sizes[index].Width + (2 * Padding);
            int h = sizes[index].Height + (2 * Padding);
            int bestBottom = int.MaxValue, bestX = 0, bestTop = 0;
            for (int s = 0; s < skyline.Count && skyline[s].X + w <= width; s++)
            {
                int top = 0, covered = 0;
                for (int t = s; covered < w; t++)
                {
                    top = Math.Max(top, skyline[t].Y);
                    covered += skyline[t].Length;
                }
                if (top + h < bestBottom)
                {
                    bestBottom = top + h;
                    bestX = skyline[s].X;
                    bestTop = top;
                }
            }
            if (bestBottom > MaxSize)
                return null;
            places[index] = new Placement(bestX + Padding, bestTop + Padding, sizes[index].Width, sizes[index].Height);
            Raise(skyline, bestX, w, bestBottom);
        }
        return places;
    }

    // Lays a new floor over [x, x + length) and trims the segments it covers.
    private static void Raise(List<(int X, int Y, int Length)> skyline, int x, int length, int floor)
    {
        int end = x + length;
        var next = new List<(int X, int Y, int Length)>();
        foreach (var seg in skyline)
        {
            if (seg.X < x)
                next.Add((seg.X, seg.Y, Math.Min(seg.Length, x - seg.X)));
        }
        next.Add((x, floor, length));
        foreach (var seg in skyline)
        {
            int segEnd = seg.X + seg.Length;
            if (segEnd > end)
            {
                int start = Math.Max(seg.X, end);
                next.Add((start, seg.Y, segEnd - start));
            }
        }
        skyline.Clear();
        foreach (var seg in next)
        {
            if (skyline.Count > 0 && skyline[^1].Y == seg.Y)
                skyline[^1] = (skyline[^1].X, seg.Y, skyline[^1].Length + seg.Length);
            else
                skyline.Add(seg);
        }
    }
}
