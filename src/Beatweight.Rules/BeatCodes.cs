using System.Collections.Frozen;
namespace Beatweight.Rules;

/// <summary>
/// Every beat-map code and what it means. A code not in the table is ignored by the course build, the
/// run and the solver alike.
/// </summary>
public static class BeatCodes
{
    /// <summary>The table, items first, then the span codes.</summary>
    public static IReadOnlyList<BeatCodeRule> All { get; } =
    [
        new("c1", BeatCodeKind.Pickup, CourseList.Items, PoolType.Hamburger, +10),
        new("c2", BeatCodeKind.Pickup, CourseList.Items, PoolType.Salad, -10),
        new("c3", BeatCodeKind.Pickup, CourseList.Items, PoolType.Money, 0),
        new("c4", BeatCodeKind.Wall, CourseList.Items, PoolType.Wall, 0),
        new("c5", BeatCodeKind.Trampoline, CourseList.Jumps, PoolType.Trampoline, 0),
        new("c22", BeatCodeKind.Door, CourseList.Items, PoolType.DoorGreen, +20),
        new("c11", BeatCodeKind.Door, CourseList.Items, PoolType.DoorRed, -20),
        new("c33", BeatCodeKind.MovingDoor, CourseList.Items, PoolType.DoorGreen, +20),
        new("d1", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.SlideRoad, 0),
        new("d3", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.RoadEmpty, 0),
        new("d5", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.Cube, 0, RaiseSwitch.On),
        new("d7", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.Glass, 0),
        new("d33", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.RoadEmpty2, 0),
        new("d2", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0),
        new("d4", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0),
        new("d6", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0, RaiseSwitch.Off),
        new("d8", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0),
        new("d44", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0),
    ];

    private static readonly FrozenDictionary<string, BeatCodeRule> byCode = All.ToFrozenDictionary(r => r.Code, StringComparer.Ordinal);

    /// <summary>The meaning of <paramref name="code"/>, or null for a code the game does not know.</summary>
    public static BeatCodeRule? Find(string code) => byCode.GetValueOrDefault(code);
}
