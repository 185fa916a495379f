using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Tests.Engine;

/// <summary>Small builders for UI tests: canvases, boxes placed in canvas units, a scripted pointer, PNG files.</summary>
internal static class UiTestKit
{
    /// <summary>A canvas object on the scene root.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name) { Layer = Camera.UiLayer };
        obj.AddComponent<RectTransform>().Stretch();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element whose rectangle is (x, y, width, height) inside its parent, from the parent's lower-left corner.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var obj = new GameObject(name, parent.Transform);
        RectTransform rect = obj.AddComponent<RectTransform>();
        // With both anchors and the pivot at the lower-left corner, SizeDelta is the plain size
        // and AnchoredPosition is the plain offset, so tests can work out positions by simple
        // addition.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>An image box.</summary>
    public static UiImage Image(Component parent, string name, float x, float y, float width, float height, Rgba? color = null)
    {
        UiImage image = Box(parent, name, x, y, width, height).GameObject.AddComponent<UiImage>();
        image.Color = color ?? Rgba.White;
        return image;
    }

    /// <summary>A button with an image, counting its clicks into the list under its name.</summary>
    public static UiButton Button(Component parent, string name, float x, float y, float width, float height, List<string>? clicks = null)
    {
        UiImage image = Image(parent, name, x, y, width, height);
        UiButton button = image.GameObject.AddComponent<UiButton>();
        if (clicks is not null)
            button.OnClick += () => clicks.Add(name);
        return button;
    }

    /// <summary>Writes an RGBA PNG (rows top to bottom) with a colour per pixel.</summary>
    public static void WritePng(string path, int width, int height, Func<int, int, Rgba> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Rgba c = pixel(x, y);
                int at = ((y * width) + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        File.WriteAllBytes(path, PngWriter.Encode(rgba, width, height));
    }
}
