namespace Beatweight.Engine;

/// <summary>Sees each collider a broad-phase walk finds; a struct, so the walk is specialised and allocates nothing.</summary>
internal interface IColliderVisitor
{
    /// <summary>Looks at one collider whose bounds touch the area; false stops the walk.</summary>
    bool Visit(int slot, ref ColliderEntry entry);
}
