namespace Beatweight.Engine;

/// <summary>The built-in meshes, each of unit size centred on its origin.</summary>
public enum MeshKind
{
    /// <summary>A 1 × 1 × 1 cube.</summary>
    Box,

    /// <summary>A 1 × 1 square in the x-z plane, facing up.</summary>
    Plane,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,
}
