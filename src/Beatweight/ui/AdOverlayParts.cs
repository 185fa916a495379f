using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>Small builders for the ad overlay's elements, placed in canvas units inside their parent.</summary>
internal static class AdOverlayParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>An element of a size at a position from an anchor point of its parent (pivot at its centre unless given).</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var obj = new GameObject(name, parent) { Layer = Camera.UiLayer };
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var obj = new GameObject(name, parent) { Layer = Camera.UiLayer };
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A picture from the "Common" atlas (sliced when it has borders), or a plain colour when <paramref name="sprite"/> is null.</summary>
    public static UiImage Image(RectTransform rect, string? sprite, Rgba color, bool catchesPointer = false)
    {
        UiImage image = rect.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        if (sprite is not null)
        {
            Sprite? found = AtlasManager.Instance.LoadSprite("Common", sprite);
            GameTools.SetSprite(image, found);
            if (found is { HasBorder: true })
                image.Type = ImageType.Sliced;
        }
        return image;
    }

    public static UiText Text(RectTransform rect, string text, float size, Rgba color, TextAlign alignment = TextAlign.MiddleCenter)
    {
        UiText label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
