namespace Beatweight.Rules;

/// <summary>What the run needs to know of a track object's kind: how it is judged, and the doors' variants.</summary>
public static class TrackKinds
{
    /// <summary>Block type of a span piece (water slide, raised block, glass floor, empty road).</summary>
    public const int RoadPiece = 1;

    /// <summary>Block type of a pickup: food or money, taken on touch.</summary>
    public const int Pickup = 2;

    /// <summary>Block type of an obstacle: a door, a wall or a trampoline.</summary>
    public const int Obstacle = 3;

    /// <summary>How many looks a door pair draws from; its two doors share one.</summary>
    public const int DoorVariants = 5;

    /// <summary>A moving door draws from the first this-many entries of <see cref="DoorTable"/> (never the fifth variant).</summary>
    public const int MovingDoorChoices = 8;

    /// <summary>Door index to kind: green of variant k at 2k, red of variant k at 2k + 1.</summary>
    public static IReadOnlyList<PoolType> DoorTable { get; } =
    [
        PoolType.DoorGreen, PoolType.DoorRed, PoolType.DoorGreen1, PoolType.DoorRed1, PoolType.DoorGreen2,
        PoolType.DoorRed2, PoolType.DoorGreen3, PoolType.DoorRed3, PoolType.DoorGreen4, PoolType.DoorRed4,
    ];

    private static readonly BeatCodeRule greenDoor = BeatCodes.Find("c22")!;
    private static readonly BeatCodeRule redDoor = BeatCodes.Find("c11")!;

    public static bool IsDoor(PoolType type) =>
        type is PoolType.DoorGreen or PoolType.DoorRed or (>= PoolType.DoorGreen1 and <= PoolType.DoorRed4);

    /// <summary>The door table index of the door of <paramref name="rule"/> in variant <paramref name="variant"/>.</summary>
    public static int DoorIndex(BeatCodeRule rule, int variant) =>
        2 * variant + (rule.Pool == PoolType.DoorRed ? 1 : 0);

    /// <summary>The kind at a door table index.</summary>
    public static PoolType DoorKind(int index) => DoorTable[index];

    /// <summary>The weight change of the door at a door table index: a green door fattens, a red one thins.</summary>
    public static int DoorFatScale(int index) => index % 2 == 0 ? greenDoor.FatScale : redDoor.FatScale;

    /// <summary>How the run treats an object of this kind: obstacles stop and judge, everything else on an item row is a pickup.</summary>
    public static int BlockTypeOf(PoolType type) =>
        IsDoor(type) || type is PoolType.Wall or PoolType.Trampoline ? Obstacle : Pickup;
}
