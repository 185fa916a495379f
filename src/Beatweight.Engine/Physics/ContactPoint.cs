using System.Numerics;

namespace Beatweight.Engine;

/// <summary>One point where two shapes touch: halfway between the surfaces, with the depth of overlap.</summary>
internal struct ContactPoint(Vector3 position, float penetration)
{
    public Vector3 Position = position;
    public float Penetration = penetration;
}
