namespace Beatweight.Engine;

/// <summary>Sees each collider a ray walk finds and keeps the nearest hit, so the walk knows when to stop.</summary>
internal interface IRayVisitor
{
    /// <summary>Distance of the nearest hit so far; infinity while there is none.</summary>
    float NearestHit { get; }

    /// <summary>Tests one collider.</summary>
    void Visit(int slot, ref ColliderEntry entry);
}
