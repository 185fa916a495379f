using System.Numerics;

namespace Beatweight.Engine;

/// <summary>The built-in unit meshes' placement and size, shared by the index and the mesh pass.</summary>
internal static class MeshShapes
{
    private static readonly Matrix4x4[] offsets =
    [
        Matrix4x4.Identity,
        Matrix4x4.Identity,
        Matrix4x4.Identity,
        // Raylib's cylinder stands on its base; ours is centred.
        Matrix4x4.CreateTranslation(0f, -0.5f, 0f),
    ];

    // Radius of each unit mesh's bounding sphere: half the diagonal of its unit box.
    private static readonly float[] radii = [0.8661f, 0.7072f, 0.5f, 0.7072f];

    /// <summary>Where a mesh of a kind is drawn, from its object's world matrix.</summary>
    public static Matrix4x4 World(MeshKind kind, in Matrix4x4 objectWorld) => offsets[(int)kind] * objectWorld;

    /// <summary>The bounding sphere of a placed mesh of a kind.</summary>
    public static float Radius(MeshKind kind, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return radii[(int)kind] * MathF.Max(sx, MathF.Max(sy, sz));
    }
}
