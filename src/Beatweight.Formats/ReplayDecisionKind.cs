namespace Beatweight.Formats;

/// <summary>What a run decided at a moment of its music: the things a replay plays again as they were.</summary>
public enum ReplayDecisionKind : byte
{
    /// <summary>She touched an item (its index among the course's items).</summary>
    Touch = 1,

    /// <summary>She entered or left a span piece (its index among the span pieces).</summary>
    Road = 2,

    /// <summary>She reached or left a trampoline (its index among the trampolines).</summary>
    Jump = 3,

    /// <summary>No ground was under her.</summary>
    Fall = 4,

    /// <summary>The run died here (what killed her follows from the decisions before).</summary>
    Died = 5,

    /// <summary>A video revived her.</summary>
    Revive = 6,
}
