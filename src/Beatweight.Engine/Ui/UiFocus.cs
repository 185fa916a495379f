using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// The keyboard and pad focus over a screen's buttons: one focused button at a time, drawn with a
/// ring around it, moved by direction to the nearest button that way (so rows of a list, a row of
/// buttons and a grid all move as they look), pressed like a click. A focused button inside a
/// scrolling list is scrolled into view. Game code says which part of the UI is the top screen;
/// the focus stays inside it.
/// </summary>
public static class UiFocus
{
    /// <summary>How far the ring stands out from its button, in canvas units.</summary>
    public const float RingOutset = 10f;

    /// <summary>How thick the ring is, in canvas units.</summary>
    public const float RingThickness = 8f;

    private static readonly WorldLocal<State> state = new(static () => new State());

    /// <summary>The focused button, or null.</summary>
    public static UiButton? Current
    {
        get
        {
            UiButton? current = state.Value.Current;
            return current is { IsDestroyed: false } ? current : null;
        }
    }

    /// <summary>The ring's object (for looking at it), or null before anything was focused.</summary>
    public static GameObject? Ring => state.Value.Ring is { IsDestroyed: false } ring ? ring : null;

    /// <summary>
    /// Keeps the focus inside <paramref name="root"/>: a focus outside it, gone or not pressable moves
    /// to <paramref name="preferred"/> (when that can be pressed) or the first pressable button there.
    /// A null root clears the focus.
    /// </summary>
    public static void KeepIn(Transform? root, UiButton? preferred = null)
    {
        State s = state.Value;
        if (root is null)
        {
            Set(null);
            return;
        }
        UiButton? current = Current;
        if (current is not null && s.Root == root && Pressable(current) && IsUnder(current.Transform, root))
            return;
        s.Root = root;
        if (preferred is not null && Pressable(preferred) && IsUnder(preferred.Transform, root))
        {
            Set(preferred);
            return;
        }
        Collect(root);
        Set(s.Buttons.Count > 0 ? s.Buttons[0] : null);
    }

    /// <summary>Moves the focus to the nearest pressable button in the direction (canvas units, y up); false when there is none that way.</summary>
    public static bool Move(Vector2 direction)
    {
        State s = state.Value;
        UiButton? current = Current;
        if (s.Root is null || direction == Vector2.Zero)
            return false;
        if (current is null)
        {
            KeepIn(s.Root);
            return Current is not null;
        }
        direction = Vector2.Normalize(direction);
        Vector2 from = CenterOf(current);
        Collect(s.Root);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (UiButton candidate in s.Buttons)
        {
            if (candidate == current)
                continue;
            Vector2 d = CenterOf(candidate) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            // Straight ahead beats nearer but off to the side.
            float score = along + (2.5f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is null)
            return false;
        Set(best);
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when nothing is focused or it cannot be pressed.</summary>
    public static bool Press()
    {
        UiButton? current = Current;
        if (current is null || !Pressable(current))
            return false;
        current.Click();
        return true;
    }

    /// <summary>Puts the focus on a button (null clears it).</summary>
    public static void Set(UiButton? button)
    {
        State s = state.Value;
        s.Current = button;
        if (button is null)
        {
            if (Ring is GameObject hidden)
                hidden.SetActive(false);
            return;
        }
        GameObject ring = Ring ?? (s.Ring = MakeRing());
        ring.Layer = button.GameObject.Layer;
        ring.Transform.SetParent(button.Transform, worldPositionStays: false);
        // Around the button, or just inside it when it reaches the canvas's edge (a full-width tap area).
        UiRect area = button.GetComponent<RectTransform>()?.CanvasRect ?? RectTransform.CanvasArea;
        bool room = area.X >= RingOutset && area.Y >= RingOutset
            && area.Max.X <= Canvas.ReferenceWidth - RingOutset && area.Max.Y <= Canvas.ReferenceHeight - RingOutset;
        float grow = room ? RingOutset * 2f : -(RingThickness + RingOutset) * 2f;
        ring.GetComponent<RectTransform>()!.SizeDelta = new Vector2(grow, grow);
        ring.SetActive(true);
        ScrollIntoView(button);
    }

    /// <summary>The ring's steady pulse; the game calls it once a frame with the unscaled time.</summary>
    public static void Animate(float time)
    {
        if (Ring is not GameObject ring || !ring.ActiveSelf)
            return;
        byte alpha = (byte)(185 + (70 * (0.5f + (0.5f * MathF.Sin(time * 6f)))));
        Transform t = ring.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<UiImage>() is UiImage bar)
                bar.Color = bar.Color with { A = alpha };
        }
    }

    // A button folded away to nothing (a song row hides the buttons it does not show by scaling them
    // to zero) cannot be seen, so it takes no focus.
    private static bool Pressable(UiButton button) =>
        button.Interactable && button.IsActiveAndEnabled
        && (button.GetComponent<RectTransform>() is not RectTransform rt || rt.CanvasRect is { Width: > 0.5f, Height: > 0.5f });

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }

    private static void Collect(Transform root)
    {
        State s = state.Value;
        s.All.Clear();
        s.Buttons.Clear();
        root.GameObject.GetComponentsInChildren(s.All);
        foreach (UiButton button in s.All)
        {
            if (Pressable(button))
                s.Buttons.Add(button);
        }
    }

    private static Vector2 CenterOf(UiButton button) =>
        button.GetComponent<RectTransform>() is RectTransform rt ? rt.CanvasRect.Center : Vector2.Zero;

    private static void ScrollIntoView(UiButton button)
    {
        for (Transform? p = button.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<UiScrollList>() is not UiScrollList list || list.Viewport is not RectTransform viewport
                || button.GetComponent<RectTransform>() is not RectTransform rect)
                continue;
            UiRect seen = viewport.CanvasRect;
            UiRect r = rect.CanvasRect;
            float top = r.Y + r.Height + RingOutset;
            float bottom = r.Y - RingOutset;
            // Canvas y grows upward; the scroll offset grows as the list moves down.
            if (top > seen.Y + seen.Height)
                list.ScrollOffset -= top - (seen.Y + seen.Height);
            else if (bottom < seen.Y)
                list.ScrollOffset += seen.Y - bottom;
            return;
        }
    }

    private static GameObject MakeRing()
    {
        var ring = new GameObject("FocusRing");
        RectTransform rt = ring.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(RingOutset * 2f, RingOutset * 2f);
        // Top, bottom, left, right: thin bars along the ring's edges.
        Bar(ring, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, RingThickness));
        Bar(ring, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, RingThickness));
        Bar(ring, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(RingThickness, 0f));
        Bar(ring, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(RingThickness, 0f));
        return ring;
    }

    private static void Bar(GameObject ring, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = new GameObject("Bar", ring.Transform);
        RectTransform rt = bar.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        UiImage image = bar.AddComponent<UiImage>();
        image.Color = new Rgba(255, 140, 0);
        image.RaycastTarget = false;
    }

    private sealed class State
    {
        public UiButton? Current;
        public Transform? Root;
        public GameObject? Ring;
        public readonly List<UiButton> All = [];
        public readonly List<UiButton> Buttons = [];
    }
}
