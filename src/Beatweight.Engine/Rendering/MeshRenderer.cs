namespace Beatweight.Engine;

/// <summary>Draws one of the built-in meshes with a colour, placed by the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private MeshKind mesh = MeshKind.Box;

    /// <summary>Which mesh to draw.</summary>
    public MeshKind Mesh
    {
        get => mesh;
        set
        {
            if (mesh == value)
                return;
            mesh = value;
            MeshIndex.Changed(this);
        }
    }

    /// <summary>The colour; an alpha below 255 draws it see-through.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the light shades it (off for glowing or UI-like parts).</summary>
    public bool Lit { get; set; } = true;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        RenderRegistry.AddMesh(this);
        MeshIndex.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        RenderRegistry.RemoveMesh(this);
        MeshIndex.Remove(this);
    }

    // Place in the registry's list, so a destroyed wall leaves a long course in O(1) per brick.
    internal int RegistryIndex = -1;

    // Its place in the index along the course.
    internal MeshIndex.Node? IndexNode;
}
