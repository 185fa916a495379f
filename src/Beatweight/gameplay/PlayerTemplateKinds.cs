using System.Numerics;
using System.Text.Json;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// What the runner's template needs beyond the engine's own kinds: the body-shape component and
/// the runner's motions as an animator controller ("PlayerMotion").
/// </summary>
/// <remarks>
/// A skinned mesh in a template:
/// <code>
/// { "type": "SkinnedMeshRenderer", "blendShapes": ["fat", "thin"], "weights": { "thin": 8 },
///   "parts": [ { "path": "Belly", "bone": "Hips/Spine",
///                "shapes": { "fat": { "scale": [2, 1.5, 2.4], "offset": [0, 0, 0.1] } } } ] }
/// </code>
/// A part's path is below the component's object, its bone below the object's parent; a shape's
/// scale (default [1, 1, 1]) and offset (default [0, 0, 0]) are what weight 100 does to the part.
/// </remarks>
public static class PlayerTemplateKinds
{
    public const string ControllerKey = "PlayerMotion";

    private static readonly string[] SkinProperties = ["blendShapes", "parts", "weights"];

    /// <summary>Adds the kinds; start-up does it (app/GameKinds), and repeating it is cheap.</summary>
    public static void Register()
    {
        Templates.RegisterComponent("SkinnedMeshRenderer", static () => new SkinnedMeshRenderer(), BindSkin, SkinProperties);
        Templates.RegisterAnimatorController(ControllerKey, static (_, _) => new PlayerMotion());
    }

    private static void BindSkin(SkinnedMeshRenderer skin, TemplateProperties p)
    {
        if (p.TryGet("blendShapes", out JsonElement shapes))
        {
            if (shapes.ValueKind != JsonValueKind.Array)
                throw TemplateProperties.Wrong("blendShapes", "a list of names");
            foreach (JsonElement shape in shapes.EnumerateArray())
            {
                if (shape.ValueKind != JsonValueKind.String)
                    throw TemplateProperties.Wrong("blendShapes", "a list of names");
                skin.AddBlendShape(shape.GetString()!);
            }
        }
        if (p.TryGet("parts", out JsonElement parts))
        {
            if (parts.ValueKind != JsonValueKind.Array)
                throw TemplateProperties.Wrong("parts", "a list of parts");
            foreach (JsonElement part in parts.EnumerateArray())
                BindPart(skin, part);
        }
        if (p.TryGet("weights", out JsonElement weights))
        {
            if (weights.ValueKind != JsonValueKind.Object)
                throw TemplateProperties.Wrong("weights", "an object of shape names to weights");
            foreach (JsonProperty w in weights.EnumerateObject())
            {
                int index = skin.GetBlendShapeIndex(w.Name);
                if (index < 0 || w.Value.ValueKind != JsonValueKind.Number)
                    throw TemplateProperties.Wrong("weights", "an object of shape names to weights");
                skin.SetBlendShapeWeight(index, w.Value.GetSingle());
            }
        }
    }

    private static void BindPart(SkinnedMeshRenderer skin, JsonElement part)
    {
        if (part.ValueKind != JsonValueKind.Object)
            throw TemplateProperties.Wrong("parts", "a list of { \"path\", \"bone\", \"shapes\" }");
        var props = new TemplateProperties(part);
        string path = props.GetString("path", "");
        if (path.Length == 0)
            throw TemplateProperties.Wrong("parts", "parts with a \"path\"");
        int index = skin.AddPart(path, props.GetString("bone", ""));
        if (!props.TryGet("shapes", out JsonElement shapes))
            return;
        if (shapes.ValueKind != JsonValueKind.Object)
            throw TemplateProperties.Wrong("shapes", "an object of shape names to { \"scale\", \"offset\" }");
        foreach (JsonProperty shape in shapes.EnumerateObject())
        {
            int shapeIndex = skin.GetBlendShapeIndex(shape.Name);
            if (shapeIndex < 0 || shape.Value.ValueKind != JsonValueKind.Object)
                throw TemplateProperties.Wrong("shapes", "an object of known shape names to { \"scale\", \"offset\" }");
            var target = new TemplateProperties(shape.Value);
            skin.SetShapeTarget(index, shapeIndex, target.GetVector3("scale", Vector3.One), target.GetVector3("offset", Vector3.Zero));
        }
    }
}
