/*
 * Links the settings view to the values behind it. A button press arrives in OnHandleCallBack as a
 * PanelBtnType, which changes a value through PlayerSettings or VibrationSwitch. For the
 * PlayerSettings values the view is not touched there: Refresh, subscribed to
 * PlayerSettings.Changed, reads them back and repaints. Vibration lies outside that path, so its
 * state is pushed to the view by hand, both on opening and after a toggle.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The settings: the vibration switch, whose state lives in memory only and is on whenever the game
/// starts (the vibration reads it before every buzz); the player's settings (volumes, audio offset,
/// full screen, reduced motion), each taking effect at once and kept in the player's settings file;
/// the way to the calibration; and a close button.
/// </summary>
public sealed class SettingLogic : BaseLogic
{
    /// <summary>
    /// Null until RegisterPanel runs, and also if the panel is not a SettingPanel, since the cast
    /// is an "as"; each use therefore checks for null.
    /// </summary>
    private SettingPanel? settingPanel;

    /// <summary>Whether hits make the device vibrate.</summary>
    public static bool VibrationState
    {
        get => VibrationSwitch.On;
        private set => VibrationSwitch.On = value;
    }

    public override void OpenPanel()
    {
        base.OpenPanel();
        // Refresh does not cover the vibration switch, so it is shown separately here.
        settingPanel?.SetVibrationState(VibrationState);
        Refresh();
        AdManager.Instance?.ShowBanner();
    }

    // F11 or the calibration can change a value while the screen is open.
    protected override void OnAwaken() => PlayerSettings.Changed += Refresh;

    /// <summary>
    /// Repaints every PlayerSettings value whichever one changed, so a caller need not say what is
    /// different.
    /// </summary>
    private void Refresh()
    {
        // Changed can fire when there is no view to paint; the next OpenPanel calls Refresh again,
        // so nothing is lost by returning.
        if (settingPanel is null)
            return;
        settingPanel.SetFullscreenState(PlayerSettings.Fullscreen);
        settingPanel.SetReducedMotionState(PlayerSettings.ReducedMotion);
        settingPanel.SetGhostState(PlayerSettings.Ghost);
        // The two offsets are read from AudioSync, though the buttons write them through
        // PlayerSettings.
        settingPanel.SetLevels(PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, AudioSync.OffsetMs, AudioSync.VisualOffsetMs);
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.SettingPanel;

    protected override void RegisterPanel() => settingPanel = uiPanel as SettingPanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.SettingPanel_VibrationBtn:
                // The flip comes first, so that the trace and the view both get the new state:
                // from on, "off" is traced and shown.
                VibrationState = !VibrationState;
                TraceSetting();
                settingPanel?.SetVibrationState(VibrationState);
                break;
            case PanelBtnType.SettingPanel_CloseBtn:
                UIPanelManager.Instance.ClosePanel(PanelType.SettingPanel);
                break;
            case PanelBtnType.SettingPanel_MusicDownBtn:
                // Steps start from the current value, not from what the view shows, so two presses
                // move two steps even if no repaint came between them.
                PlayerSettings.SetMusicVolume(PlayerSettings.MusicVolume - PlayerSettings.VolumeStep);
                break;
            case PanelBtnType.SettingPanel_MusicUpBtn:
                PlayerSettings.SetMusicVolume(PlayerSettings.MusicVolume + PlayerSettings.VolumeStep);
                break;
            case PanelBtnType.SettingPanel_EffectsDownBtn:
                PlayerSettings.SetEffectsVolume(PlayerSettings.EffectsVolume - PlayerSettings.VolumeStep);
                break;
            case PanelBtnType.SettingPanel_EffectsUpBtn:
                PlayerSettings.SetEffectsVolume(PlayerSettings.EffectsVolume + PlayerSettings.VolumeStep);
                break;
            case PanelBtnType.SettingPanel_OffsetDownBtn:
                PlayerSettings.SetOffsetMs(AudioSync.OffsetMs - PlayerSettings.OffsetStep);
                break;
            case PanelBtnType.SettingPanel_OffsetUpBtn:
                PlayerSettings.SetOffsetMs(AudioSync.OffsetMs + PlayerSettings.OffsetStep);
                break;
            case PanelBtnType.SettingPanel_VideoOffsetDownBtn:
                PlayerSettings.SetVisualOffsetMs(AudioSync.VisualOffsetMs - PlayerSettings.OffsetStep);
                break;
            case PanelBtnType.SettingPanel_VideoOffsetUpBtn:
                PlayerSettings.SetVisualOffsetMs(AudioSync.VisualOffsetMs + PlayerSettings.OffsetStep);
                break;
            case PanelBtnType.SettingPanel_FullscreenBtn:
                PlayerSettings.SetFullscreen(!PlayerSettings.Fullscreen);
                break;
            case PanelBtnType.SettingPanel_ReducedMotionBtn:
                PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotion);
                break;
            case PanelBtnType.SettingPanel_GhostBtn:
                PlayerSettings.SetGhost(!PlayerSettings.Ghost);
                break;
            case PanelBtnType.SettingPanel_CalibrateBtn:
                // The settings panel is not closed here; Refresh keeps its offsets current if the
                // calibration changes them.
                UIPanelManager.Instance.OpenPanel(PanelType.CalibratePanel);
                break;
        }
    }

    private static void TraceSetting()
    {
        if (Trace.Enabled)
            Trace.Write("setting", ("vibration", VibrationState ? "on" : "off"));
    }
}
