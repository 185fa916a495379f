using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Stacks the element's active children top to bottom (or left to right) with padding and spacing,
/// each keeping its own height (or width); with <see cref="FitContent"/> the element grows to hold
/// them, which is what a scrolling list's content needs. The layout pass applies it every frame,
/// before hit-testing and before drawing, so rows added or switched off move up at once.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    /// <summary>The stacking direction.</summary>
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;

    /// <summary>Gap between two children, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Space kept free inside the edges: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>Whether the element's own size along the axis follows its children.</summary>
    public bool FitContent { get; set; }

    /// <summary>Whether the children fill the element across the axis (less the padding).</summary>
    public bool StretchChildren { get; set; }

    /// <summary>Length of the stacked children along the axis, padding included.</summary>
    public float ContentLength()
    {
        Vector4 pad = Padding;
        float total = Axis == LayoutAxis.Vertical ? pad.Y + pad.W : pad.X + pad.Z;
        int count = 0;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            RectTransform? rt = child.ActiveSelf ? child.GetComponent<RectTransform>() : null;
            if (rt is null)
                continue;
            total += Axis == LayoutAxis.Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
            count++;
        }
        return count > 1 ? total + (Spacing * (count - 1)) : total;
    }

    /// <summary>Sizes the element to its children, given its parent's rectangle.</summary>
    internal void Fit(RectTransform self, in UiRect parentRect)
    {
        float length = ContentLength();
        Vector2 delta = self.SizeDelta;
        if (Axis == LayoutAxis.Vertical)
            delta.Y = length - (parentRect.Height * (self.AnchorMax.Y - self.AnchorMin.Y));
        else
            delta.X = length - (parentRect.Width * (self.AnchorMax.X - self.AnchorMin.X));
        self.SizeDelta = delta;
    }

    /// <summary>Places the children inside the element's rectangle.</summary>
    internal void Arrange()
    {
        Vector4 pad = Padding;
        float offset = Axis == LayoutAxis.Vertical ? pad.W : pad.X;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            RectTransform? rt = child.ActiveSelf ? child.GetComponent<RectTransform>() : null;
            if (rt is null)
                continue;
            Vector2 min = rt.AnchorMin, max = rt.AnchorMax, pivot = rt.Pivot, size = rt.SizeDelta, position = rt.AnchoredPosition;
            if (Axis == LayoutAxis.Vertical)
            {
                // Anchored to the top edge: the child's top sits at the running offset below it.
                min.Y = 1f;
                max.Y = 1f;
                position.Y = -offset - (size.Y * (1f - pivot.Y));
                if (StretchChildren)
                {
                    min.X = 0f;
                    max.X = 1f;
                    size.X = -(pad.X + pad.Z);
                    position.X = (pad.X * (1f - pivot.X)) - (pad.Z * pivot.X);
                }
                offset += size.Y + Spacing;
            }
            else
            {
                min.X = 0f;
                max.X = 0f;
                position.X = offset + (size.X * pivot.X);
                if (StretchChildren)
                {
                    min.Y = 0f;
                    max.Y = 1f;
                    size.Y = -(pad.Y + pad.W);
                    position.Y = (pad.Y * (1f - pivot.Y)) - (pad.W * pivot.Y);
                }
                offset += size.X + Spacing;
            }
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
        }
    }
}
