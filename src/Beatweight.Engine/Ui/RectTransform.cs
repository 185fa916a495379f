using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Lays an element out inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot, an anchored position and a size delta, in canvas units with y up. The object's
/// transform scale scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's rectangle in canvas units, before scale.</summary>
    public UiRect Rect
    {
        get
        {
            UiRect parent = ParentRect();
            float minX = parent.X + (parent.Width * AnchorMin.X);
            float minY = parent.Y + (parent.Height * AnchorMin.Y);
            float maxX = parent.X + (parent.Width * AnchorMax.X);
            float maxY = parent.Y + (parent.Height * AnchorMax.Y);
            float width = maxX - minX + SizeDelta.X;
            float height = maxY - minY + SizeDelta.Y;
            float anchorX = minX + ((maxX - minX) * Pivot.X);
            float anchorY = minY + ((maxY - minY) * Pivot.Y);
            float pivotX = anchorX + AnchoredPosition.X;
            float pivotY = anchorY + AnchoredPosition.Y;
            return new UiRect(pivotX - (width * Pivot.X), pivotY - (height * Pivot.Y), width, height);
        }
    }

    /// <summary>The rectangle as drawn: scaled about the pivot by the transform scale of this element and its parents.</summary>
    public UiRect ScreenRect
    {
        get
        {
            UiRect rect = Rect;
            Vector3 scale = Transform.LocalScale;
            float pivotX = rect.X + (rect.Width * Pivot.X);
            float pivotY = rect.Y + (rect.Height * Pivot.Y);
            var scaled = new UiRect(pivotX - (rect.Width * Pivot.X * scale.X), pivotY - (rect.Height * Pivot.Y * scale.Y), rect.Width * scale.X, rect.Height * scale.Y);
            RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            return parent is null ? scaled : parent.MapScaled(scaled);
        }
    }

    private UiRect MapScaled(UiRect inner)
    {
        // Re-express a child's rectangle through this element's own scale about its pivot.
        Vector3 scale = Transform.LocalScale;
        if (scale.X == 1f && scale.Y == 1f)
        {
            RectTransform? up = Transform.Parent?.GameObject.GetComponent<RectTransform>();
            return up is null ? inner : up.MapScaled(inner);
        }
        UiRect rect = Rect;
        float pivotX = rect.X + (rect.Width * Pivot.X);
        float pivotY = rect.Y + (rect.Height * Pivot.Y);
        var mapped = new UiRect(pivotX + ((inner.X - pivotX) * scale.X), pivotY + ((inner.Y - pivotY) * scale.Y), inner.Width * scale.X, inner.Height * scale.Y);
        RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent is null ? mapped : parent.MapScaled(mapped);
    }

    private UiRect ParentRect() =>
        Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Rect ?? new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
}
