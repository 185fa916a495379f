namespace Beatweight.Rules;

/// <summary>What one beat-map code means: one row of <see cref="BeatCodes.All"/>.</summary>
/// <param name="Code">The code as written in the beat map; compared exactly, case included.</param>
/// <param name="Kind">What the row puts on the course.</param>
/// <param name="List">The course list the row's track item goes to.</param>
/// <param name="Pool">
/// The kind of object taken from the pool. For a door this is variant 0 of its colour (the pair's
/// variant picks the real one, <see cref="TrackKinds.DoorKind"/>); a moving door draws any of the first
/// four variants of either colour; a span end takes nothing (<see cref="PoolType.None"/>).
/// </param>
/// <param name="FatScale">
/// The weight change the runner gets by touching the item: + fatter, − thinner. A moving door gives it
/// when it shows green and its negative when it shows red.
/// </param>
/// <param name="Raising">How the row switches raising for the items after it.</param>
public sealed record BeatCodeRule(string Code, BeatCodeKind Kind, CourseList List, PoolType Pool, int FatScale, RaiseSwitch Raising = RaiseSwitch.None)
{
    /// <summary>How the run treats the track item: a road piece, a pickup or an obstacle (<see cref="TrackKinds"/>).</summary>
    public int BlockType => List == CourseList.Spans ? TrackKinds.RoadPiece : TrackKinds.BlockTypeOf(Pool);

    /// <summary>True for the rows that stand on the raised block while raising is on (a trampoline never does).</summary>
    public bool CanBeRaised => List == CourseList.Items;
}
