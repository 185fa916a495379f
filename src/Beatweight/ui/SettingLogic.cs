using Beatweight.Engine;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The settings: one vibration switch and a close button. The switch's state lives in memory only
/// and is on whenever the game starts; the vibration reads it before every buzz.
/// </summary>
public sealed class SettingLogic : BaseLogic
{
    private SettingPanel? settingPanel;

    private static readonly WorldLocal<bool> vibrationOfWorld = new(static () => true);

    /// <summary>Whether hits make the device vibrate.</summary>
    public static bool VibrationState
    {
        get => vibrationOfWorld.Value;
        private set => vibrationOfWorld.Value = value;
    }

    public override void OpenPanel()
    {
        base.OpenPanel();
        settingPanel?.SetVibrationState(VibrationState);
        AdManager.Instance?.ShowBanner();
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.SettingPanel;

    protected override void RegisterPanel() => settingPanel = uiPanel as SettingPanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.SettingPanel_VibrationBtn:
                VibrationState = !VibrationState;
                TraceSetting();
                settingPanel?.SetVibrationState(VibrationState);
                break;
            case PanelBtnType.SettingPanel_CloseBtn:
                UIPanelManager.Instance.ClosePanel(PanelType.SettingPanel);
                break;
        }
    }

    private static void TraceSetting()
    {
        if (Trace.Enabled)
            Trace.Write("setting", ("vibration", VibrationState ? "on" : "off"));
    }
}
