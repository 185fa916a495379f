using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Lays an element out inside its parent's rectangle: anchors (fractions of the parent), a pivot,
/// an anchored position and a size delta, in canvas units with y up. The anchored position is the
/// object's local position (x, y), so a tween of the local position moves the element. The
/// object's local scale and rotation (about z) apply about the pivot, and to every child too.
/// A canvas object always covers the whole 720 × 1560 reference canvas.
/// </summary>
public sealed class RectTransform : Component
{
    // Written by the layout pass each frame: the rectangle about the pivot and the map from it to canvas units.
    internal UiRect LayoutRect;
    internal Matrix3x2 LayoutMatrix = Matrix3x2.Identity;

    /// <summary>The whole reference canvas in canvas units.</summary>
    public static UiRect CanvasArea => new(0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Lower-left anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element that the anchored position places, as fractions of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchors' span (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// Offset of the pivot from the anchor point; the same value as the local position's x and y.
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Vector3 p = Transform.LocalPosition;
            if (p.X != value.X || p.Y != value.Y)
                Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>The element's rectangle in its own space: origin at the pivot, before scale and rotation.</summary>
    public UiRect Rect
    {
        get
        {
            Compute(out UiRect rect, out _);
            return rect;
        }
    }

    /// <summary>The element's size in canvas units, before scale.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The bounds of the element as drawn, in canvas units: every scale and rotation above it applied.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Compute(out UiRect rect, out Matrix3x2 m);
            return Bounds(rect, m);
        }
    }

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Gives the element this size while keeping its anchors (the size delta takes the difference).</summary>
    public void SetSize(Vector2 size)
    {
        UiRect parent = ParentRect();
        Vector2 span = new(parent.Width * (AnchorMax.X - AnchorMin.X), parent.Height * (AnchorMax.Y - AnchorMin.Y));
        SizeDelta = size - span;
    }

    /// <summary>Whether a point in canvas units lies on the element as drawn (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        Compute(out UiRect rect, out Matrix3x2 m);
        return Matrix3x2.Invert(m, out Matrix3x2 inverse) && rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>A point from canvas units to the element's own space (origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Compute(out _, out Matrix3x2 m);
        return Matrix3x2.Invert(m, out Matrix3x2 inverse) ? Vector2.Transform(canvasPoint, inverse) : Vector2.Zero;
    }

    /// <summary>A point from the element's own space (origin at the pivot) to canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 localPoint)
    {
        Compute(out _, out Matrix3x2 m);
        return Vector2.Transform(localPoint, m);
    }

    /// <summary>
    /// Places this element in its parent: the rectangle about its pivot and the map from its own
    /// space to canvas units, given the parent's rectangle and map.
    /// </summary>
    internal void Place(in UiRect parentRect, in Matrix3x2 parentMatrix, out UiRect rect, out Matrix3x2 matrix)
    {
        float minX = parentRect.X + (parentRect.Width * AnchorMin.X);
        float minY = parentRect.Y + (parentRect.Height * AnchorMin.Y);
        float maxX = parentRect.X + (parentRect.Width * AnchorMax.X);
        float maxY = parentRect.Y + (parentRect.Height * AnchorMax.Y);
        float width = maxX - minX + SizeDelta.X;
        float height = maxY - minY + SizeDelta.Y;
        Vector3 local = Transform.LocalPosition;
        float x = minX + ((maxX - minX) * Pivot.X) + local.X;
        float y = minY + ((maxY - minY) * Pivot.Y) + local.Y;
        rect = new UiRect(-width * Pivot.X, -height * Pivot.Y, width, height);
        matrix = LocalMatrix(x, y) * parentMatrix;
    }

    /// <summary>Bounds of a rectangle after a map.</summary>
    internal static UiRect Bounds(in UiRect rect, in Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        Vector2 b = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), m);
        Vector2 c = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m);
        Vector2 d = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    private Matrix3x2 LocalMatrix(float x, float y)
    {
        Vector3 s = Transform.LocalScale;
        Quaternion q = Transform.LocalRotation;
        if (q.IsIdentity)
            return new Matrix3x2(s.X, 0f, 0f, s.Y, x, y);
        // The rotation's footprint on the canvas plane: a turn about z turns, a tilt about x or y foreshortens.
        float xx = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
        float xy = 2f * ((q.X * q.Y) + (q.W * q.Z));
        float yx = 2f * ((q.X * q.Y) - (q.W * q.Z));
        float yy = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
        return new Matrix3x2(s.X * xx, s.X * xy, s.Y * yx, s.Y * yy, x, y);
    }

    // Walks up to the canvas (or the top of the UI tree) and places every element on the way down.
    private void Compute(out UiRect rect, out Matrix3x2 matrix)
    {
        if (GameObject.GetComponent<Canvas>() is not null)
        {
            rect = CanvasArea;
            matrix = Matrix3x2.Identity;
            return;
        }
        ParentSpace(out UiRect parentRect, out Matrix3x2 parentMatrix);
        Place(parentRect, parentMatrix, out rect, out matrix);
    }

    private UiRect ParentRect()
    {
        if (GameObject.GetComponent<Canvas>() is not null)
            return CanvasArea;
        ParentSpace(out UiRect parentRect, out _);
        return parentRect;
    }

    // The rectangle of the nearest ancestor that has one; objects without one pass their parent's
    // on, and a canvas is the whole reference canvas.
    private void ParentSpace(out UiRect rect, out Matrix3x2 matrix)
    {
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            GameObject obj = t.GameObject;
            if (obj.GetComponent<Canvas>() is not null)
                break;
            RectTransform? parent = obj.GetComponent<RectTransform>();
            if (parent is not null)
            {
                parent.Compute(out rect, out matrix);
                return;
            }
        }
        rect = CanvasArea;
        matrix = Matrix3x2.Identity;
    }
}
