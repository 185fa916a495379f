namespace Beatweight.Rules;

/// <summary>
/// Where things stand on the course, as far as meeting them goes: the runner's road, the reach of an
/// item, and the offsets that put a row's item somewhere other than its row says. Units are engine
/// units; x across the road, z along it (z = row time × song speed).
/// </summary>
public static class CourseGeometry
{
    /// <summary>An item is met when the runner passes within this distance of it, sideways and along the road.</summary>
    public const float Reach = 1f;

    /// <summary>The runner stays within this distance of the middle of the road.</summary>
    public const float RoadHalfWidth = 1.3f;

    /// <summary>A door that does not move stands this much nearer the middle than its row says.</summary>
    public const float DoorInset = 0.4f;

    /// <summary>A moving door turns at this distance from the middle.</summary>
    public const float DoorSweep = 1f;

    /// <summary>Items on a raised block stand this high.</summary>
    public const float RaisedBase = 1.5f;

    /// <summary>A trampoline stands this far beyond its row.</summary>
    public const float TrampolineAhead = 5f;

    /// <summary>The runner arrives on a trampoline this far before it.</summary>
    public const float TrampolineArrival = 0.7f;

    /// <summary>The runner takes off from a trampoline this far before it (the frame after arriving).</summary>
    public const float TrampolineTakeOff = 2f;

    /// <summary>An item the runner is this far past without meeting it is put away.</summary>
    public const float PassedBehind = 8f;

    /// <summary>A drag is measured against this width in pixels, whatever the screen's real width.</summary>
    public const float DragWidth = 720f;

    /// <summary>A drag across <see cref="DragWidth"/> moves the runner's target this many units.</summary>
    public const float DragGain = 4f;

    /// <summary>The runner closes this fraction of the way to its target per second (clamped per frame).</summary>
    public const float LateralFollow = 40f;

    /// <summary>The ground test is a capsule of this radius reaching <see cref="GroundProbeDepth"/> below the runner.</summary>
    public const float GroundProbeRadius = 0.1f;

    /// <summary>How far below the runner the ground test reaches.</summary>
    public const float GroundProbeDepth = 1f;

    /// <summary>A revived runner is put this far to the side of the last road piece or trampoline.</summary>
    public const float ReviveSide = 1.2f;

    /// <summary>Where a fixed door of a row at <paramref name="posX"/> stands: nearer the middle; at 0 it leans right.</summary>
    public static float DoorX(float posX) => posX > 0f ? posX - DoorInset : posX + DoorInset;

    /// <summary>Where the side road ("d33") stands for a span offset: half a unit back towards the middle from far offsets.</summary>
    public static float SideRoadCentre(float posX) =>
        posX + 0.5f * (posX >= 1.5f ? -1f : posX <= -1.5f ? 1f : 0f);
}
