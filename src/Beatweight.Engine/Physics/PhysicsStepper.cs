namespace Beatweight.Engine;

/// <summary>Runs the rigid-body step once per fixed step, right after the components' fixed ticks.</summary>
internal sealed class PhysicsStepper : IFrameSystem
{
    private readonly RigidbodySolver solver = new();

    /// <inheritdoc/>
    public void Tick() => solver.Step(Time.FixedDeltaTime);
}
