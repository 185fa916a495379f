using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A vertical list that scrolls its content inside a viewport by pointer drag and mouse wheel,
/// never past either end, and glides on a little after a flick. The viewport (by default the child
/// "Viewport", else the list itself) should carry a <see cref="UiMask"/> and a raycast-target image
/// so that a drag anywhere on it scrolls; the content (by default the viewport's child "Content")
/// is pinned to the viewport's top and usually stacks its rows with a fitting
/// <see cref="UiLayoutGroup"/>. A drag that starts on a button in the list scrolls and cancels that
/// button's press.
/// </summary>
public sealed class UiScrollList : Component
{
    private RectTransform? viewport;
    private RectTransform? content;
    private float velocity;
    private bool dragging;
    private float dragStartOffset;
    private float dragStartPointer;
    private float lastOffset;

    /// <summary>The visible window of the list.</summary>
    public RectTransform? Viewport
    {
        get => viewport is { IsDestroyed: false } ? viewport : FindViewport();
        set => viewport = value;
    }

    /// <summary>The element that holds the rows and moves when the list scrolls.</summary>
    public RectTransform? Content
    {
        get => content is { IsDestroyed: false } ? content : FindContent();
        set => content = value;
    }

    /// <summary>Whether the list glides on after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units scrolled by one notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 90f;

    /// <summary>How far the content is scrolled from the top, in canvas units (0 to <see cref="MaxScrollOffset"/>).</summary>
    public float ScrollOffset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            velocity = 0f;
            SetOffset(value);
        }
    }

    /// <summary>The largest scroll: how much taller the content is than the viewport.</summary>
    public float MaxScrollOffset
    {
        get
        {
            RectTransform? c = Content, v = Viewport;
            return c is null || v is null ? 0f : MathF.Max(0f, ContentHeight(c) - v.Rect.Height);
        }
    }

    /// <summary>The scroll as a fraction: 0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            float max = MaxScrollOffset;
            return max > 0f ? ScrollOffset / max : 0f;
        }
        set => ScrollOffset = value * MaxScrollOffset;
    }

    /// <summary>Glide speed in canvas units per second (positive scrolls down the list).</summary>
    public float Velocity => velocity;

    /// <summary>Whether the pointer is dragging the list.</summary>
    public bool IsDragging => dragging;

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = 0f;

    /// <inheritdoc/>
    protected internal override void Awake() => UiEventSystem.AddList(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => UiEventSystem.RemoveList(this);

    internal void BeginDrag(Vector2 canvasPoint)
    {
        RectTransform? v = Viewport;
        if (v is null)
            return;
        dragging = true;
        velocity = 0f;
        dragStartOffset = ScrollOffset;
        lastOffset = dragStartOffset;
        dragStartPointer = v.CanvasToLocal(canvasPoint).Y;
    }

    internal void Drag(Vector2 canvasPoint, float deltaTime)
    {
        RectTransform? v = Viewport;
        if (!dragging || v is null)
            return;
        // Content follows the finger: dragging up scrolls further down the list.
        SetOffset(dragStartOffset + (v.CanvasToLocal(canvasPoint).Y - dragStartPointer));
        float offset = ScrollOffset;
        if (deltaTime > 0f)
        {
            float speed = (offset - lastOffset) / deltaTime;
            velocity += (speed - velocity) * MathF.Min(1f, deltaTime * 10f);
        }
        lastOffset = offset;
    }

    internal void EndDrag()
    {
        dragging = false;
        if (!Inertia)
            velocity = 0f;
    }

    internal void Scroll(float wheel)
    {
        velocity = 0f;
        // The wheel turned away from the player moves up the list.
        SetOffset(ScrollOffset - (wheel * WheelStep));
    }

    /// <summary>One frame of glide, and a clamp for content that shrank.</summary>
    internal void Step(float deltaTime)
    {
        RectTransform? c = Content;
        if (c is null)
            return;
        PinToTop(c);
        if (dragging)
            return;
        float offset = c.AnchoredPosition.Y;
        if (Inertia && velocity != 0f && deltaTime > 0f)
        {
            offset += velocity * deltaTime;
            velocity *= MathF.Pow(DecelerationRate, deltaTime);
            if (MathF.Abs(velocity) < 1f)
                velocity = 0f;
        }
        float clamped = Math.Clamp(offset, 0f, MaxScrollOffset);
        if (clamped != offset)
            velocity = 0f;
        SetOffset(clamped);
    }

    private void SetOffset(float offset)
    {
        RectTransform? c = Content;
        if (c is null)
            return;
        PinToTop(c);
        Vector2 position = c.AnchoredPosition;
        position.Y = Math.Clamp(offset, 0f, MaxScrollOffset);
        c.AnchoredPosition = position;
    }

    // Rows stacked by a fitting layout count at once, before the next layout pass has sized the content.
    private static float ContentHeight(RectTransform c)
    {
        UiLayoutGroup? layout = c.GetComponent<UiLayoutGroup>();
        return layout is { Enabled: true, FitContent: true, Axis: LayoutAxis.Vertical } ? layout.ContentLength() : c.Rect.Height;
    }

    private static void PinToTop(RectTransform c)
    {
        Vector2 min = c.AnchorMin, max = c.AnchorMax, pivot = c.Pivot;
        if (min.Y == 1f && max.Y == 1f && pivot.Y == 1f)
            return;
        // Pinned to the top edge, the content keeps the height it had.
        float height = c.Rect.Height;
        c.AnchorMin = new Vector2(min.X, 1f);
        c.AnchorMax = new Vector2(max.X, 1f);
        c.Pivot = new Vector2(pivot.X, 1f);
        c.SizeDelta = new Vector2(c.SizeDelta.X, height);
    }

    private RectTransform? FindViewport()
    {
        viewport = Transform.Find("Viewport")?.GameObject.GetComponent<RectTransform>();
        return viewport ?? GetComponent<RectTransform>();
    }

    private RectTransform? FindContent()
    {
        RectTransform? v = Viewport;
        if (v is null)
            return null;
        Transform? named = v.Transform.Find("Content");
        if (named is null && v.Transform.ChildCount > 0)
            named = v.Transform.GetChild(0);
        content = named?.GameObject.GetComponent<RectTransform>();
        return content;
    }
}
