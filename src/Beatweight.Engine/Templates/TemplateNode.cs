using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// One object of a template: name, layer, active flag, local placement, components and children.
/// A node can instead stand for a whole other template (<see cref="TemplatePath"/>), placed and
/// renamed by the values this node gives.
/// </summary>
public sealed class TemplateNode
{
    /// <summary>The object's name (for a nested template: its new name, or null to keep the template's).</summary>
    public string? Name { get; init; }

    /// <summary>The layer, 0 to 31; null takes the parent's.</summary>
    public int? Layer { get; init; }

    /// <summary>Whether the object starts active; null: active (or, nested, as the template has it).</summary>
    public bool? Active { get; init; }

    /// <summary>Local position; null: zero (or, nested, as the template has it).</summary>
    public Vector3? Position { get; init; }

    /// <summary>Local rotation as Euler angles in degrees; null: none (or, nested, as the template has it).</summary>
    public Vector3? Rotation { get; init; }

    /// <summary>Local scale; null: one (or, nested, as the template has it).</summary>
    public Vector3? Scale { get; init; }

    /// <summary>The asset path of a template this node instantiates in its place, or null.</summary>
    public string? TemplatePath { get; init; }

    /// <summary>The object's components, in the order they are added.</summary>
    public IReadOnlyList<TemplateComponent> Components { get; init; } = [];

    /// <summary>The object's children, in order.</summary>
    public IReadOnlyList<TemplateNode> Children { get; init; } = [];
}
