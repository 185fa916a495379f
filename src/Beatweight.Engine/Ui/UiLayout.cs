using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// The layout pass: walks a canvas tree top-down once, applies layout groups and stores every
/// element's rectangle and map to canvas units for the hit-test and the renderer of the frame.
/// Objects without a rectangle pass their parent's on; a canvas below another canvas is its own root.
/// </summary>
internal static class UiLayout
{
    /// <summary>The active canvases in drawing order: by sort order, then the order they were made.</summary>
    public static void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        List<Canvas> all = RenderRegistry.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            Canvas canvas = all[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            // Insertion keeps canvases of equal order in the order they were made.
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder)
                at--;
            into.Insert(at, canvas);
        }
    }

    /// <summary>Lays out one canvas tree.</summary>
    public static void Refresh(Canvas canvas) => Visit(canvas.GameObject, RectTransform.CanvasArea, Matrix3x2.Identity, root: true);

    /// <summary>The rectangle and map of an object, given its parent's: its own when it has a rectangle.</summary>
    public static void Resolve(in UiParts parts, in UiRect parentRect, in Matrix3x2 parentMatrix, out UiRect rect, out Matrix3x2 matrix)
    {
        if (parts.Rect is RectTransform rt)
        {
            rect = rt.LayoutRect;
            matrix = rt.LayoutMatrix;
        }
        else
        {
            rect = parentRect;
            matrix = parentMatrix;
        }
    }

    /// <summary>Whether a canvas point lies on a rectangle placed by a map.</summary>
    public static bool Contains(in UiRect rect, in Matrix3x2 matrix, Vector2 canvasPoint) =>
        Matrix3x2.Invert(matrix, out Matrix3x2 inverse) && rect.Contains(Vector2.Transform(canvasPoint, inverse));

    private static void Visit(GameObject obj, in UiRect parentRect, in Matrix3x2 parentMatrix, bool root)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        UiParts.Gather(obj, out UiParts parts);
        if (parts.IsCanvas && !root)
            return;
        UiRect rect = parentRect;
        Matrix3x2 matrix = parentMatrix;
        if (parts.Rect is RectTransform rt)
        {
            if (root)
            {
                rect = RectTransform.CanvasArea;
                matrix = Matrix3x2.Identity;
            }
            else
            {
                if (parts.Group is { FitContent: true } fitting)
                    fitting.Fit(rt, parentRect);
                rt.Place(parentRect, parentMatrix, out rect, out matrix);
            }
            rt.LayoutRect = rect;
            rt.LayoutMatrix = matrix;
            parts.Group?.Arrange();
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).GameObject, rect, matrix, root: false);
    }
}
