using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Lays copies of a small tile (a road dash, a water ripple, a crack in the glass) along a track piece
/// that is stretched on z, a fixed distance apart in world units whatever the piece's length, at the
/// tile's authored size. Only the track in front of the camera is tiled, and the tiles are shared by
/// every piece that asks for the same tile (<see cref="StripeTileSet"/>), so a long course costs no
/// more tiles than one view of it. Tiles may drift forward (running water).
/// </summary>
public sealed class StripeTiler : Component
{
    private StripeTileSet? set;

    // When it joined its set: the set lays tiles over its pieces in this order.
    internal int Order;

    /// <summary>Asset path of the tile's template.</summary>
    public string Tile { get; set; } = string.Empty;

    /// <summary>World units from one tile to the next.</summary>
    public float Spacing { get; set; } = 2f;

    /// <summary>World units per second the tiles drift forward (0: they stay put).</summary>
    public float Scroll { get; set; }

    /// <summary>
    /// How long the piece is in this object's own z units: 1 for a tiler on the piece itself, less under
    /// a child that is itself stretched (the glass floor's pane).
    /// </summary>
    public float Length { get; set; } = 1f;

    /// <summary>World units kept clear of tiles at both ends of the piece.</summary>
    public float Margin { get; set; }

    /// <summary>Where the tiles go: the stretch of track (world z) and the point their x and y are measured from; false when the piece is hidden.</summary>
    internal bool TryGetStretch(out float start, out float end, out Vector3 origin)
    {
        Vector3 lossy = Transform.LossyScale;
        float length = lossy.Z * Length;
        origin = Transform.Position;
        start = origin.Z - length * 0.5f + Margin;
        end = origin.Z + length * 0.5f - Margin;
        // A pane shown at scale 0 has been broken: its cracks go with it.
        return MathF.Abs(lossy.X) > 1e-6f && MathF.Abs(lossy.Y) > 1e-6f && end > start;
    }

    protected override void Awake()
    {
        if (Tile.Length > 0 && Spacing > 0f)
            set = StripeTileSet.Join(this);
    }

    protected override void OnDestroy() => set?.Leave(this);
}
