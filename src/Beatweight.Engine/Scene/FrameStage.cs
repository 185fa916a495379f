namespace Beatweight.Engine;

/// <summary>Where in the frame a system the game adds with <see cref="World.AddSystem"/> ticks.</summary>
public enum FrameStage
{
    /// <summary>After the engine's own systems (UI pass, tasks, tweens, animators), before the late ticks.</summary>
    AfterUpdate,

    /// <summary>After the late ticks and the end-of-frame tasks, before the fixed steps (the camera has moved).</summary>
    AfterLateUpdate,

    /// <summary>Once per fixed step, after the components' fixed ticks and the rigid-body step.</summary>
    FixedStep,
}
