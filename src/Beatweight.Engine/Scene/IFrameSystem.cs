namespace Beatweight.Engine;

/// <summary>A piece of the game that ticks once a frame (or fixed step) outside the components.</summary>
public interface IFrameSystem
{
    /// <summary>One tick.</summary>
    void Tick();
}
