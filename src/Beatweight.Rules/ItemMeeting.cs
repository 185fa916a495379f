namespace Beatweight.Rules;

/// <summary>What touching an item does, before any weight change it brings is weighed (<see cref="RunJudge.Meet"/>).</summary>
public enum ItemMeeting
{
    /// <summary>Nothing: a road piece, a trampoline, or an obstacle the runner did not go through.</summary>
    None,

    /// <summary>Money: gold and the pickup score.</summary>
    Money,

    /// <summary>Food: its weight change and the pickup score.</summary>
    Food,

    /// <summary>A door gone through: its weight change, the glass chime and the door score.</summary>
    Door,

    /// <summary>A wall the runner is heavy enough to knock down.</summary>
    WallCollapses,

    /// <summary>A wall met while too thin: death.</summary>
    WallKills,
}
