using System.Numerics;

namespace Beatweight.Engine;

/// <summary>One live particle: where it is (world or the system's local space), how it moves, how old it is.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}
