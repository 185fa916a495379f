namespace Beatweight.Engine;

/// <summary>
/// A pressable element: a press and a release on the same button is a click, which raises
/// <see cref="OnClick"/>. It needs a raycast-target graphic on itself or below it to be hit.
/// While held down with the pointer over it, its target graphic darkens; a button that is not
/// <see cref="Interactable"/> looks faded, takes no presses and still hides what lies behind it.
/// </summary>
public sealed class UiButton : Component
{
    private bool interactable = true;
    private bool pressedLook;
    private UiGraphic? targetGraphic;
    private UiGraphic? tinted;

    /// <summary>Raised on every click, on the frame thread, during the UI event pass.</summary>
    public event Action? OnClick;

    /// <summary>Whether the button takes presses.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
                pressedLook = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the pressed and disabled looks; by default the button's own image.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<UiImage>();
        set
        {
            targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>Tint of the target graphic while pressed.</summary>
    public Rgba PressedTint { get; set; } = new(200, 200, 200);

    /// <summary>Tint of the target graphic while not interactable.</summary>
    public Rgba DisabledTint { get; set; } = new(200, 200, 200, 128);

    /// <summary>Whether the pointer holds the button down and is over it.</summary>
    public bool IsPressed => pressedLook;

    /// <summary>Clicks the button from code, as the pointer would: nothing when it is not interactable or not active.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled)
            RaiseClick();
    }

    /// <summary>Drops every click handler.</summary>
    public void RemoveAllListeners() => OnClick = null;

    internal void SetPressedLook(bool pressed)
    {
        if (pressedLook == pressed)
            return;
        pressedLook = pressed;
        ApplyTint();
    }

    internal void RaiseClick()
    {
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e) when (!Scene.CrashOnError)
        {
            Log.Error("click on " + GameObject.Path + ": " + e);
        }
    }

    /// <inheritdoc/>
    protected internal override void Start() => ApplyTint();

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (tinted is not null)
            tinted.StateTint = Rgba.White;
    }

    private void ApplyTint()
    {
        // Settings made before the button is on an object take effect when it starts.
        if (GameObject is null)
            return;
        UiGraphic? graphic = TargetGraphic;
        if (tinted is not null && tinted != graphic)
            tinted.StateTint = Rgba.White;
        tinted = graphic;
        if (graphic is not null)
            graphic.StateTint = !interactable ? DisabledTint : pressedLook ? PressedTint : Rgba.White;
    }
}
