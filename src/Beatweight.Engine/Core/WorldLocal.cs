namespace Beatweight.Engine;

/// <summary>
/// A static that belongs to the world: every <see cref="World"/> has its own value, made by the
/// factory the first time the world is asked for it, so a new world starts fresh with no reset
/// to remember. Values that are <see cref="IDisposable"/> are disposed when their world ends.
/// Keep one instance per piece of state, in a static readonly field.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<T> factory;
    private readonly int index;

    /// <summary>A slot whose value in each world starts as the factory's.</summary>
    public WorldLocal(Func<T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        this.factory = factory;
        index = World.NewSlot();
    }

    /// <summary>The current world's value; assignable through the reference.</summary>
    public ref T Value => ref World.Current.Slot(index, factory).Value;
}
