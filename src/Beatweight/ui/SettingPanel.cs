using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>The settings view: the close button and the vibration switch, whose knob slides to show its state.</summary>
public sealed class SettingPanel : BasePanel
{
    public const float KnobOffset = 20.3f;
    public const float KnobSeconds = 0.5f;

    private UiButton? closeBtn;
    private UiButton? vibrationBtn;
    private Transform? vibrationTrans;

    /// <summary>Shows the switch on or off: its picture at once, the knob sliding over half a second.</summary>
    public void SetVibrationState(bool state)
    {
        GameTools.SetSprite(vibrationBtn?.GetComponent<UiImage>(), AtlasManager.Instance.LoadSprite("Setting", state ? "sz_kai" : "sz_guan"));
        if (vibrationTrans is null)
            return;
        // A press during the slide turns the knob round from where it stands.
        Tween.Kill(vibrationTrans);
        Tween.MoveLocalX(vibrationTrans, state ? KnobOffset : -KnobOffset, KnobSeconds);
    }

    protected override void OnAwaken()
    {
        closeBtn = FindElement<UiButton>("Anchor/CloseBtn");
        vibrationBtn = FindElement<UiButton>("Anchor/ItemBG/Button");
        vibrationTrans = FindElement<RectTransform>("Anchor/ItemBG/Button/ON")?.Transform;
        if (closeBtn is not null)
            closeBtn.OnClick += OnHandleCloseBtn;
        if (vibrationBtn is not null)
            vibrationBtn.OnClick += OnHandleVibrationBtn;
    }

    private void OnHandleCloseBtn() => SendBtnClickMessage(PanelBtnType.SettingPanel_CloseBtn);

    private void OnHandleVibrationBtn() => SendBtnClickMessage(PanelBtnType.SettingPanel_VibrationBtn);
}
