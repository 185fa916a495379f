namespace Beatweight.Rules;

/// <summary>Which of the course's three lists a beat-map row ends up in; the run checks each list its own way.</summary>
public enum CourseList
{
    /// <summary>Pickups, doors and walls: met by distance, in any order.</summary>
    Items,

    /// <summary>Trampolines: reached one after another along the course.</summary>
    Jumps,

    /// <summary>Span pieces: entered and left one after another; a span end adds the piece its start opened.</summary>
    Spans,
}
