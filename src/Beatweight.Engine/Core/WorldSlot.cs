namespace Beatweight.Engine;

/// <summary>The box a world keeps one <see cref="WorldLocal{T}"/> value in.</summary>
internal sealed class WorldSlot<T>(T value) : IDisposable
{
    public T Value = value;

    public void Dispose() => (Value as IDisposable)?.Dispose();
}
