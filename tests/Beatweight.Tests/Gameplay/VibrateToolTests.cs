/*
 * Checks when a touch reaches the gamepad: each test sets the connection state through
 * Input.BeginFrame, calls StartVibrate and reads the durations collected by the handler that the
 * constructor installs.
 */
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.Gameplay;

public sealed class VibrateToolTests : EngineTest
{
    private readonly List<float> buzzes = [];

    public VibrateToolTests() => Input.VibrateHandler = buzzes.Add;

    [Fact]
    public void A_touch_buzzes_a_connected_gamepad_for_thirty_milliseconds()
    {
        Input.BeginFrame(new InputState { GamepadConnected = true });

        VibrateTool.Instance.StartVibrate();

        Assert.Equal(30, VibrateTool.Instance.ms);
        // The tool keeps milliseconds while the handler is given seconds: 30 / 1000 = 0.03.
        Assert.Equal([0.03f], buzzes);
    }

    [Fact]
    public void With_vibration_switched_off_in_the_settings_nothing_ever_buzzes()
    {
        Input.BeginFrame(new InputState { GamepadConnected = true });
        var settings = new SettingLogic();
        settings.Awaken();
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.SettingPanel_VibrationBtn);
        Assert.False(SettingLogic.VibrationState);

        for (int i = 0; i < 5; i++)
            VibrateTool.Instance.StartVibrate();

        Assert.Empty(buzzes);
        // The same button switches vibration back on. A single entry then shows that the five
        // calls made while it was off were dropped, not held back.
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.SettingPanel_VibrationBtn);
        VibrateTool.Instance.StartVibrate();
        Assert.Single(buzzes);
    }

    [Fact]
    public void Without_a_vibration_device_nothing_buzzes()
    {
        Input.BeginFrame(new InputState { GamepadConnected = false });

        VibrateTool.Instance.StartVibrate();

        // The setting is still on, so the missing gamepad alone explains the empty list.
        Assert.True(SettingLogic.VibrationState);
        Assert.Empty(buzzes);
    }
}
