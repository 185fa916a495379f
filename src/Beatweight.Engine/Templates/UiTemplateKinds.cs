using System.Numerics;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// The UI component kinds as templates name them (the rectangle itself is a built-in kind):
/// <list type="table">
/// <item><term>UiImage</term><description><c>sprite</c> ("Atlas/Common:panel" for a sprite of an atlas, "Textures/Logo" for a whole
/// image), or <c>atlas</c> ("Common" or "Atlas/Common") with <c>spriteName</c>; <c>color</c>, <c>raycastTarget</c>,
/// <c>imageType</c> (Simple, Sliced), <c>fillAmount</c>, <c>fillMethod</c>, <c>fillOrigin</c>, <c>fillClockwise</c>,
/// <c>preserveAspect</c>, <c>nativeSize</c> (size the element to the sprite).</description></item>
/// <item><term>UiText</term><description><c>text</c>, <c>fontSize</c>, <c>alignment</c>, <c>lineSpacing</c>, <c>font</c>, <c>color</c>, <c>raycastTarget</c></description></item>
/// <item><term>UiButton</term><description><c>interactable</c>, <c>pressedTint</c>, <c>disabledTint</c></description></item>
/// <item><term>UiScrollList</term><description><c>inertia</c>, <c>decelerationRate</c>, <c>wheelStep</c></description></item>
/// <item><term>UiMask</term><description>no properties</description></item>
/// <item><term>UiLayoutGroup</term><description><c>axis</c>, <c>spacing</c>, <c>padding</c> ([left, bottom, right, top]), <c>fitContent</c>, <c>stretchChildren</c></description></item>
/// <item><term>Canvas</term><description><c>sortOrder</c></description></item>
/// </list>
/// A sprite that cannot be found leaves the image without one and writes an error line naming it;
/// each atlas is read once and kept, whatever the number of copies made.
/// </summary>
internal static class UiTemplateKinds
{
    private const string AtlasFolder = "Atlas/";
    private static readonly WorldLocal<Dictionary<string, SpriteAtlas?>> atlasesOfWorld = new(static () => new(StringComparer.Ordinal));
    private static readonly WorldLocal<Dictionary<string, Sprite?>> imagesOfWorld = new(static () => new(StringComparer.Ordinal));

    // Read once per world: a new world reads the atlases and images afresh.
    private static Dictionary<string, SpriteAtlas?> atlases => atlasesOfWorld.Value;

    private static Dictionary<string, Sprite?> images => imagesOfWorld.Value;

    public static void Register()
    {
        Templates.RegisterComponent("UiImage", static () => new UiImage(), BindImage,
        [
            "sprite", "atlas", "spriteName", "color", "raycastTarget", "imageType", "fillAmount", "fillMethod", "fillOrigin",
            "fillClockwise", "preserveAspect", "nativeSize",
        ]);

        Templates.RegisterComponent("UiText", static () => new UiText(), static (c, p) =>
        {
            c.Text = p.GetString("text", c.Text);
            c.FontSize = p.GetFloat("fontSize", c.FontSize);
            c.Alignment = p.GetEnum("alignment", c.Alignment);
            c.LineSpacing = p.GetFloat("lineSpacing", c.LineSpacing);
            c.Font = p.GetString("font", c.Font);
            c.Color = p.GetColor("color", c.Color);
            c.RaycastTarget = p.GetBool("raycastTarget", c.RaycastTarget);
        }, ["text", "fontSize", "alignment", "lineSpacing", "font", "color", "raycastTarget"]);

        Templates.RegisterComponent("UiButton", static () => new UiButton(), static (c, p) =>
        {
            c.Interactable = p.GetBool("interactable", c.Interactable);
            c.PressedTint = p.GetColor("pressedTint", c.PressedTint);
            c.DisabledTint = p.GetColor("disabledTint", c.DisabledTint);
        }, ["interactable", "pressedTint", "disabledTint"]);

        Templates.RegisterComponent("UiScrollList", static () => new UiScrollList(), static (c, p) =>
        {
            c.Inertia = p.GetBool("inertia", c.Inertia);
            c.DecelerationRate = p.GetFloat("decelerationRate", c.DecelerationRate);
            c.WheelStep = p.GetFloat("wheelStep", c.WheelStep);
        }, ["inertia", "decelerationRate", "wheelStep"]);

        Templates.RegisterComponent("UiMask", static () => new UiMask(), static (_, _) => { }, []);

        Templates.RegisterComponent("UiLayoutGroup", static () => new UiLayoutGroup(), static (c, p) =>
        {
            c.Axis = p.GetEnum("axis", c.Axis);
            c.Spacing = p.GetFloat("spacing", c.Spacing);
            c.Padding = GetVector4(p, "padding", c.Padding);
            c.FitContent = p.GetBool("fitContent", c.FitContent);
            c.StretchChildren = p.GetBool("stretchChildren", c.StretchChildren);
        }, ["axis", "spacing", "padding", "fitContent", "stretchChildren"]);

        Templates.RegisterComponent("Canvas", static () => new Canvas(), static (c, p) =>
            c.SortOrder = p.GetInt("sortOrder", c.SortOrder), ["sortOrder"]);
    }

    private static void BindImage(UiImage c, TemplateProperties p)
    {
        c.Color = p.GetColor("color", c.Color);
        c.RaycastTarget = p.GetBool("raycastTarget", c.RaycastTarget);
        c.Type = p.GetEnum("imageType", c.Type);
        c.FillAmount = p.GetFloat("fillAmount", c.FillAmount);
        c.FillMethod = p.GetEnum("fillMethod", c.FillMethod);
        c.FillOrigin = p.GetEnum("fillOrigin", c.FillOrigin);
        c.FillClockwise = p.GetBool("fillClockwise", c.FillClockwise);
        c.PreserveAspect = p.GetBool("preserveAspect", c.PreserveAspect);
        bool wanted = p.Has("sprite") || p.Has("atlas") || p.Has("spriteName");
        if (p.Has("sprite"))
            c.Sprite = SpriteAt(p.GetString("sprite", ""));
        else if (wanted)
            c.Sprite = AtlasSprite(p.GetString("atlas", ""), p.GetString("spriteName", ""));
        // A picture that is not there shows nothing rather than a plain block; the image still takes the pointer.
        if (wanted && c.Sprite is null)
            c.Color = c.Color with { A = 0 };
        if (p.GetBool("nativeSize", false))
            c.SetNativeSize();
    }

    // "Atlas/Common:panel" is a sprite of an atlas; a path without a colon is a whole image.
    private static Sprite? SpriteAt(string reference)
    {
        if (reference.Length == 0)
            return null;
        int colon = reference.LastIndexOf(':');
        if (colon >= 0)
            return AtlasSprite(reference[..colon], reference[(colon + 1)..]);
        if (!images.TryGetValue(reference, out Sprite? sprite))
        {
            sprite = Sprite.Load(reference);
            images[reference] = sprite;
        }
        return sprite;
    }

    private static Sprite? AtlasSprite(string atlasName, string spriteName)
    {
        if (atlasName.Length == 0 || spriteName.Length == 0)
            throw new FormatException("a sprite of an atlas needs both the atlas and the sprite's name");
        string path = atlasName.StartsWith(AtlasFolder, StringComparison.Ordinal) ? atlasName : AtlasFolder + atlasName;
        if (!atlases.TryGetValue(path, out SpriteAtlas? atlas))
        {
            atlas = SpriteAtlas.Load(path);
            atlases[path] = atlas;
        }
        if (atlas is null)
            return null;
        Sprite? sprite = atlas.GetSprite(spriteName);
        if (sprite is null)
            Log.Error("sprite atlas " + path + " has no sprite " + spriteName);
        return sprite;
    }

    private static Vector4 GetVector4(TemplateProperties p, string name, Vector4 fallback)
    {
        if (!p.TryGet(name, out JsonElement v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float all))
            return new Vector4(all);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
            throw TemplateProperties.Wrong(name, "a number or a list of 4 numbers (left, bottom, right, top)");
        Span<float> n = stackalloc float[4];
        int i = 0;
        foreach (JsonElement part in v.EnumerateArray())
        {
            if (part.ValueKind != JsonValueKind.Number || !part.TryGetSingle(out float f) || !float.IsFinite(f))
                throw TemplateProperties.Wrong(name, "a number or a list of 4 numbers (left, bottom, right, top)");
            n[i++] = f;
        }
        return new Vector4(n[0], n[1], n[2], n[3]);
    }
}
