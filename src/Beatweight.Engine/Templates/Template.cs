/*
 * Turns JSON text into a tree of TemplateNode objects that later instantiations read but do not
 * parse again. Parse opens the document and ReadNode walks it depth first, checking each object's
 * keys and value forms before building its node. The first mistake ends the parse with a
 * FormatException, so no partial template comes out. Component types and property names pass
 * through unchecked here; Templates.Instantiate looks at them on first use and records that in
 * Checked.
 */
using System.Collections.Frozen;
using System.Numerics;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// A parsed template: a tree of objects with their components, ready to be instantiated any
/// number of times with <see cref="Templates.Instantiate(Template, Transform?)"/>. The format is
/// described in Templates/README.md.
/// </summary>
public sealed class Template
{
    /// <summary>
    /// MaxDepth also bounds the recursion in ReadNode. Each generation of children costs two JSON
    /// levels, its array and its object, so 128 allows about 64 objects in a line; deeper text
    /// fails as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    /// <summary>
    /// Matching is case-sensitive, so "Name" is rejected. A key newly read in ReadNode must be
    /// listed here too, or templates using it fail to parse.
    /// </summary>
    private static readonly FrozenSet<string> nodeKeys = FrozenSet.Create(
        StringComparer.Ordinal,
        "name", "layer", "active", "position", "rotation", "scale", "template", "components", "children");

    private Template(string path, TemplateNode root)
    {
        Path = path;
        Root = root;
    }

    /// <summary>The asset path it was loaded from (or the name it was given).</summary>
    public string Path { get; }

    /// <summary>The root object.</summary>
    public TemplateNode Root { get; }

    /// <summary>Whether its component kinds and properties were checked (the first instantiation does it).</summary>
    internal bool Checked { get; set; }

    /// <summary>Parses a template from JSON text; throws <see cref="FormatException"/> saying what is wrong and where.</summary>
    public static Template Parse(string json, string path)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, options);
            return new Template(path, ReadNode(document.RootElement, "root"));
        }
        catch (JsonException e)
        {
            // Templates.TryLoad catches FormatException but not JsonException, so without this
            // wrapping a syntax error would escape Load instead of becoming an error line.
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
    }

    private static TemplateNode ReadNode(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException(where + ": an object must be a JSON object");
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!nodeKeys.Contains(p.Name))
                throw new FormatException(where + ": unknown key \"" + p.Name + "\"");
        }
        string? name = OptionalString(e, "name", where);
        string? template = OptionalString(e, "template", where);
        if (name is null && template is null)
            throw new FormatException(where + ": an object needs a \"name\"");
        // Builds the path used in later messages: under a root named "Road", a child "Lamp"
        // reports as "Road/Lamp". An unnamed nesting object shows its template path instead.
        string here = where == "root" ? name ?? template! : where + "/" + (name ?? template);
        int? layer = null;
        if (e.TryGetProperty("layer", out JsonElement l))
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // 1.5 and 32 both fail here, and a missing key leaves null, which differs from layer
            // 0.
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int value) || value < 0 || value > 31)
                throw new FormatException(here + ": \"layer\" must be a whole number from 0 to 31");
            layer = value;
        }
        bool? active = null;
        if (e.TryGetProperty("active", out JsonElement a))
        {
            active = a.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException(here + ": \"active\" must be true or false"),
            };
        }
        var components = new List<TemplateComponent>();
        if (e.TryGetProperty("components", out JsonElement list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new FormatException(here + ": \"components\" must be a list");
            foreach (JsonElement c in list.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
                    throw new FormatException(here + ": each component needs a \"type\"");
                // Clone detaches the element from the JsonDocument, which Parse disposes on
                // return; the properties are read much later, at instantiation, and would
                // otherwise throw.
                components.Add(new TemplateComponent(type.GetString()!, new TemplateProperties(c.Clone())));
            }
        }
        var children = new List<TemplateNode>();
        if (e.TryGetProperty("children", out JsonElement kids))
        {
            if (kids.ValueKind != JsonValueKind.Array)
                throw new FormatException(here + ": \"children\" must be a list");
            foreach (JsonElement child in kids.EnumerateArray())
                children.Add(ReadNode(child, here));
        }
        return new TemplateNode
        {
            Name = name,
            Layer = layer,
            Active = active,
            Position = OptionalVector(e, "position", here),
            Rotation = OptionalVector(e, "rotation", here),
            Scale = OptionalVector(e, "scale", here),
            TemplatePath = template,
            Components = components,
            Children = children,
        };
    }

    private static string? OptionalString(JsonElement e, string key, string where)
    {
        // Only a missing key counts as absent. An explicit JSON null throws, unlike in
        // TemplateProperties.TryGet, where null means not given.
        if (!e.TryGetProperty(key, out JsonElement v))
            return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException(where + ": \"" + key + "\" must be a text");
    }

    private static Vector3? OptionalVector(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out JsonElement v))
            return null;
        try
        {
            return TemplateProperties.ReadVector3(v, key);
        }
        catch (FormatException x)
        {
            // ReadVector3 knows only the key, so the object's path is added here, as in:
            // Road/Lamp: "scale" must be a list of 3 numbers.
            throw new FormatException(where + ": " + x.Message, x);
        }
    }
}
