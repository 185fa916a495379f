using System.Numerics;

namespace Beatweight.Engine;

/// <summary>A capsule that stands for a character in physics queries; its centre can move.</summary>
public sealed class CharacterController : Component
{
    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center { get; set; } = new(0f, 1f, 0f);

    /// <summary>Height of the capsule.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Radius of the capsule.</summary>
    public float Radius { get; set; } = 0.5f;
}
