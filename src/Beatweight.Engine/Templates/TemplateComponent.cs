namespace Beatweight.Engine;

/// <summary>One component of a template object: its kind's key and its properties.</summary>
public sealed class TemplateComponent(string type, TemplateProperties properties)
{
    /// <summary>The key of the component kind ("MeshRenderer", or one the game registered).</summary>
    public string Type { get; } = type;

    /// <summary>The properties given for it.</summary>
    public TemplateProperties Properties { get; } = properties;
}
