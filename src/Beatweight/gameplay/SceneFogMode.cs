namespace Beatweight.Gameplay;

/// <summary>How the scene's fog thickens with distance.</summary>
public enum SceneFogMode
{
    Linear = 0,
    Exponential = 1,
    ExponentialSquared = 2,
}
