using System.Globalization;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The settings view: the close button, the vibration, full-screen, reduced-motion and ghost switches
/// (each knob slides to show its state), the music and effects volumes and the audio and video
/// offsets with their - and + buttons, and the button that opens the calibration.
/// </summary>
public sealed class SettingPanel : BasePanel
{
    public const float KnobOffset = 20.3f;
    public const float KnobSeconds = 0.5f;

    private UiButton? closeBtn;
    private UiButton? vibrationBtn;
    private Transform? vibrationTrans;
    private UiButton? fullscreenBtn;
    private Transform? fullscreenTrans;
    private UiButton? reducedMotionBtn;
    private Transform? reducedMotionTrans;
    private UiButton? ghostBtn;
    private Transform? ghostTrans;
    private UiText? musicText;
    private UiText? effectsText;
    private UiText? offsetText;
    private UiText? videoOffsetText;

    /// <summary>Shows the vibration switch on or off: its picture at once, the knob sliding over half a second.</summary>
    public void SetVibrationState(bool state) => SetSwitch(vibrationBtn, vibrationTrans, state);

    public void SetFullscreenState(bool state) => SetSwitch(fullscreenBtn, fullscreenTrans, state);

    public void SetReducedMotionState(bool state) => SetSwitch(reducedMotionBtn, reducedMotionTrans, state);

    public void SetGhostState(bool state) => SetSwitch(ghostBtn, ghostTrans, state);

    /// <summary>Shows the volumes as whole percentages and the offsets in ms with their signs.</summary>
    public void SetLevels(float music, float effects, double offsetMs, double videoOffsetMs)
    {
        SetText(musicText, Percent(music));
        SetText(effectsText, Percent(effects));
        SetText(offsetText, OffsetText(offsetMs));
        SetText(videoOffsetText, OffsetText(videoOffsetMs));
    }

    /// <summary>An offset as the screen writes it: "0 ms", "+12 ms", "-7 ms".</summary>
    public static string OffsetText(double offsetMs)
    {
        int whole = (int)Math.Round(offsetMs);
        return (whole > 0 ? "+" : string.Empty) + whole.ToString(CultureInfo.InvariantCulture) + " ms";
    }

    protected override void OnAwaken()
    {
        closeBtn = FindElement<UiButton>("Anchor/CloseBtn");
        vibrationBtn = FindElement<UiButton>("Anchor/ItemBG/Button");
        vibrationTrans = FindElement<RectTransform>("Anchor/ItemBG/Button/ON")?.Transform;
        fullscreenBtn = FindElement<UiButton>("Anchor/Fullscreen/Button");
        fullscreenTrans = FindElement<RectTransform>("Anchor/Fullscreen/Button/ON")?.Transform;
        reducedMotionBtn = FindElement<UiButton>("Anchor/ReducedMotion/Button");
        reducedMotionTrans = FindElement<RectTransform>("Anchor/ReducedMotion/Button/ON")?.Transform;
        ghostBtn = FindElement<UiButton>("Anchor/Ghost/Button");
        ghostTrans = FindElement<RectTransform>("Anchor/Ghost/Button/ON")?.Transform;
        musicText = FindElement<UiText>("Anchor/Music/Value");
        effectsText = FindElement<UiText>("Anchor/Effects/Value");
        offsetText = FindElement<UiText>("Anchor/Offset/Value");
        videoOffsetText = FindElement<UiText>("Anchor/VideoOffset/Value");
        Bind(closeBtn, PanelBtnType.SettingPanel_CloseBtn);
        Bind(vibrationBtn, PanelBtnType.SettingPanel_VibrationBtn);
        Bind(fullscreenBtn, PanelBtnType.SettingPanel_FullscreenBtn);
        Bind(reducedMotionBtn, PanelBtnType.SettingPanel_ReducedMotionBtn);
        Bind(ghostBtn, PanelBtnType.SettingPanel_GhostBtn);
        Bind(FindElement<UiButton>("Anchor/Music/Down"), PanelBtnType.SettingPanel_MusicDownBtn);
        Bind(FindElement<UiButton>("Anchor/Music/Up"), PanelBtnType.SettingPanel_MusicUpBtn);
        Bind(FindElement<UiButton>("Anchor/Effects/Down"), PanelBtnType.SettingPanel_EffectsDownBtn);
        Bind(FindElement<UiButton>("Anchor/Effects/Up"), PanelBtnType.SettingPanel_EffectsUpBtn);
        Bind(FindElement<UiButton>("Anchor/Offset/Down"), PanelBtnType.SettingPanel_OffsetDownBtn);
        Bind(FindElement<UiButton>("Anchor/Offset/Up"), PanelBtnType.SettingPanel_OffsetUpBtn);
        Bind(FindElement<UiButton>("Anchor/VideoOffset/Down"), PanelBtnType.SettingPanel_VideoOffsetDownBtn);
        Bind(FindElement<UiButton>("Anchor/VideoOffset/Up"), PanelBtnType.SettingPanel_VideoOffsetUpBtn);
        Bind(FindElement<UiButton>("Anchor/CalibrateBtn"), PanelBtnType.SettingPanel_CalibrateBtn);
        BackButton = closeBtn;
    }

    private static void SetSwitch(UiButton? button, Transform? knob, bool state)
    {
        GameTools.SetSprite(button?.GetComponent<UiImage>(), AtlasManager.Instance.LoadSprite("Setting", state ? "sz_kai" : "sz_guan"));
        if (knob is null)
            return;
        // A press during the slide turns the knob round from where it stands.
        Tween.Kill(knob);
        Tween.MoveLocalX(knob, state ? KnobOffset : -KnobOffset, KnobSeconds);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && text.Text != value)
            text.Text = value;
    }

    private static string Percent(float volume) =>
        ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void Bind(UiButton? button, PanelBtnType value)
    {
        if (button is not null)
            button.OnClick += () => SendBtnClickMessage(value);
    }
}
