using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Placing templates on the screens: a screen template sized to the canvas and a UI row template
/// (the copies themselves are <see cref="TemplateCopy"/>'s), and pictures on images.
/// </summary>
public static class GameTools
{
    /// <summary>Instantiates a screen template under a UI layer and gives it the canvas's size.</summary>
    public static GameObject? ResourceLoadPanel(string path, Transform parent)
    {
        GameObject? obj = ResourceLoadRect(path, parent);
        obj?.GetComponent<RectTransform>()?.SetSize(GameCommons.CanvasSizeData);
        return obj;
    }

    /// <summary>Instantiates a UI template under a parent at local position zero and unit scale, keeping its size.</summary>
    public static GameObject? ResourceLoadRect(string path, Transform parent)
    {
        GameObject? obj = TemplateCopy.ResourceLoad<GameObject>(path);
        if (obj is null)
            return null;
        obj.Name = TemplateCopy.RemoveName(obj.Name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.Transform.LocalScale = Vector3.One;
        rect.Transform.LocalPosition = Vector3.Zero;
        return obj;
    }

    /// <summary>
    /// Puts a sprite on an image; a missing sprite leaves the image showing nothing (it still takes
    /// the pointer, so a switch without its picture keeps working).
    /// </summary>
    public static void SetSprite(UiImage? image, Sprite? sprite)
    {
        if (image is null)
            return;
        image.Sprite = sprite;
        Rgba c = image.Color;
        if (sprite is null && c.A != 0)
            image.Color = c with { A = 0 };
        else if (sprite is not null && c.A == 0)
            image.Color = c with { A = 255 };
    }
}
