namespace Beatweight.Gameplay;

/// <summary>The kinds of short particle effects, each with its own pool.</summary>
public enum EffectPoolType
{
    None = 0,

    /// <summary>A pickup is collected: sparkles at the pickup.</summary>
    StarEffect = 1,

    /// <summary>A glass floor breaks under the runner.</summary>
    GlassBroken = 2,

    /// <summary>A trampoline throws the runner.</summary>
    JumpEffect = 3,

    /// <summary>The runner bursts through a door's pane.</summary>
    DoorGlassBroken = 4,
}
