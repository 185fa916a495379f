namespace Beatweight.Rules;

/// <summary>What a beat-map row puts on the course.</summary>
public enum BeatCodeKind
{
    /// <summary>Something the runner picks up: food that changes its weight, or money.</summary>
    Pickup,

    /// <summary>A wall across the lane: it collapses, or kills a runner that is too thin.</summary>
    Wall,

    /// <summary>A trampoline that throws the runner over what follows; never raised.</summary>
    Trampoline,

    /// <summary>One door of a door pair; the two doors of a pair show the same variant.</summary>
    Door,

    /// <summary>A door that sweeps from side to side; its colour is drawn when the course is built.</summary>
    MovingDoor,

    /// <summary>Opens a span: a stretch of special road that replaces the plain road.</summary>
    SpanStart,

    /// <summary>Closes the most recent open span, whatever its code.</summary>
    SpanEnd,
}
