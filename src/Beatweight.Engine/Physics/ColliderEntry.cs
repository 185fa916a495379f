namespace Beatweight.Engine;

/// <summary>What the physics world knows of one box collider: its world box and the grid cells it covers.</summary>
internal struct ColliderEntry
{
    public BoxCollider? Collider;
    public Transform Transform;
    public int Version;
    public int ShapeVersion;
    public OrientedBox Box;
    public Aabb Bounds;
    public CellRange Cells;
    public bool Oversized;
    public bool InGrid;
    public int Stamp;
    public Rigidbody? Body;
}
