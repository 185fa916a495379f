using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Brings the pointer to the UI. It runs once a frame, right after the components' frame ticks
/// (its place in <see cref="World.RunFrame"/>), so a click is raised on
/// the very frame the pointer is released, before the late ticks; whatever the components changed
/// in their frame tick is laid out before the pointer is tested against it. Each pass lays out
/// every canvas, finds the topmost raycast-target graphic under the pointer (higher canvas sort
/// order first, later siblings over earlier ones, children over their parent; inactive objects and
/// graphics that are not raycast targets are skipped; masks clip), and hands presses, releases,
/// drags and the wheel to the nearest button and scrolling list above that graphic. It works the
/// same under every host: it reads only <see cref="Input"/>.
/// </summary>
public static class UiEventSystem
{
    /// <summary>How far, in canvas units, the pointer must move on a list before the press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    // The current world's pointer state under the names the code below has always used.
    private static State S => World.Current.Ui;
    private static List<Canvas> canvases => S.Canvases;
    private static List<UiScrollList> lists => S.Lists;
    private static ref UiButton? pressed => ref S.Pressed;
    private static ref UiScrollList? dragList => ref S.DragList;
    private static ref bool dragging => ref S.Dragging;
    private static ref Vector2 pressPoint => ref S.PressPoint;
    private static ref UiGraphic? pointerTarget => ref S.PointerTarget;

    /// <summary>The graphic under the pointer at this frame's UI pass, or null.</summary>
    public static UiGraphic? PointerTarget => pointerTarget is { IsDestroyed: false } ? pointerTarget : null;

    /// <summary>Whether the pointer was over a raycast-target graphic at this frame's UI pass.</summary>
    public static bool IsPointerOverUi => PointerTarget is not null;

    /// <summary>The button held down by the pointer, or null.</summary>
    public static UiButton? PressedButton => pressed;

    /// <summary>The topmost raycast-target graphic at a point in canvas units, laying the canvases out first.</summary>
    public static UiGraphic? Raycast(Vector2 canvasPoint)
    {
        LayOut();
        return RaycastLaidOut(canvasPoint);
    }

    internal static void AddList(UiScrollList list) => lists.Add(list);

    internal static void RemoveList(UiScrollList list)
    {
        lists.Remove(list);
        if (dragList == list)
        {
            dragList = null;
            dragging = false;
        }
    }

    /// <summary>The frame's UI pass.</summary>
    internal static void RunPass()
    {
        // A world without UI (a headless course run) has nothing to lay out or hand the pointer to.
        if (RenderRegistry.Canvases.Count == 0 && lists.Count == 0 && pressed is null && dragList is null)
        {
            pointerTarget = null;
            return;
        }
        LayOut();
        Vector2 point = Canvas.ViewToCanvas(Input.PointerPosition);
        UiGraphic? hit = RaycastLaidOut(point);
        pointerTarget = hit;
        float deltaTime = Time.UnscaledDeltaTime;
        if (Input.PointerPressed)
            Press(hit, point);
        else if (Input.PointerHeld)
            Hold(hit, point, deltaTime);
        if (Input.PointerReleased)
            Release(hit);
        if (Input.Wheel != 0f && !dragging && hit is not null)
            FindList(hit)?.Scroll(Input.Wheel);
        for (int i = 0; i < lists.Count; i++)
        {
            if (lists[i].IsActiveAndEnabled)
                lists[i].Step(deltaTime);
        }
    }

    private static void Press(UiGraphic? hit, Vector2 point)
    {
        ClearPress();
        pressPoint = point;
        if (hit is null)
            return;
        UiButton? button = FindButton(hit);
        if (button is { Interactable: true })
        {
            pressed = button;
            button.SetPressedLook(true);
        }
        dragList = FindList(hit);
    }

    private static void Hold(UiGraphic? hit, Vector2 point, float deltaTime)
    {
        if (dragging)
        {
            if (dragList is { IsActiveAndEnabled: true })
                dragList.Drag(point, deltaTime);
            return;
        }
        if (dragList is { IsActiveAndEnabled: true } && Vector2.Distance(point, pressPoint) > DragThreshold)
        {
            // Moving on a list scrolls it; the row's button under the finger lets go without a click.
            dragging = true;
            pressed?.SetPressedLook(false);
            pressed = null;
            dragList.BeginDrag(pressPoint);
            dragList.Drag(point, deltaTime);
            return;
        }
        if (pressed is not null)
            pressed.SetPressedLook(pressed.IsActiveAndEnabled && pressed.Interactable && hit is not null && FindButton(hit) == pressed);
    }

    private static void Release(UiGraphic? hit)
    {
        if (dragging)
        {
            dragList?.EndDrag();
            ClearPress();
            return;
        }
        UiButton? button = pressed;
        ClearPress();
        if (button is null)
            return;
        button.SetPressedLook(false);
        if (button.IsActiveAndEnabled && button.Interactable && hit is not null && FindButton(hit) == button)
            button.RaiseClick();
    }

    private static void ClearPress()
    {
        pressed?.SetPressedLook(false);
        pressed = null;
        dragList = null;
        dragging = false;
    }

    private static void LayOut()
    {
        UiLayout.CollectCanvases(canvases);
        for (int i = 0; i < canvases.Count; i++)
            UiLayout.Refresh(canvases[i]);
    }

    private static UiGraphic? RaycastLaidOut(Vector2 point)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            UiGraphic? hit = RaycastNode(canvases[i].GameObject, point, RectTransform.CanvasArea, Matrix3x2.Identity, root: true);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    // Front to back: the children from the last (drawn on top) to the first, then the object's own text and image.
    private static UiGraphic? RaycastNode(GameObject obj, Vector2 point, in UiRect parentRect, in Matrix3x2 parentMatrix, bool root)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        UiParts.Gather(obj, out UiParts parts);
        if (parts.IsCanvas && !root)
            return null;
        UiLayout.Resolve(parts, parentRect, parentMatrix, out UiRect rect, out Matrix3x2 matrix);
        if (parts.Mask is not null && !UiLayout.Contains(rect, matrix, point))
            return null;
        Transform t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            UiGraphic? hit = RaycastNode(t.GetChild(i).GameObject, point, rect, matrix, root: false);
            if (hit is not null)
                return hit;
        }
        if (parts.Text is { Enabled: true, RaycastTarget: true } && UiLayout.Contains(rect, matrix, point))
            return parts.Text;
        if (parts.Image is { Enabled: true, RaycastTarget: true } && UiLayout.Contains(rect, matrix, point))
            return parts.Image;
        return null;
    }

    // The nearest enabled button on the graphic's object or above it, up to its canvas.
    private static UiButton? FindButton(UiGraphic hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            UiButton? button = t.GameObject.GetComponent<UiButton>();
            if (button is { Enabled: true })
                return button;
            if (t.GameObject.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    private static UiScrollList? FindList(UiGraphic hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            UiScrollList? list = t.GameObject.GetComponent<UiScrollList>();
            if (list is { Enabled: true })
                return list;
            if (t.GameObject.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    /// <summary>One world's pointer state over its UI.</summary>
    internal sealed class State
    {
        public readonly List<Canvas> Canvases = [];
        public readonly List<UiScrollList> Lists = [];
        public UiButton? Pressed;
        public UiScrollList? DragList;
        public bool Dragging;
        public Vector2 PressPoint;
        public UiGraphic? PointerTarget;
    }
}
