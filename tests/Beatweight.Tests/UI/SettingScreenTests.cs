/*
 * Checks the vibration switch of the settings screen: its state in SettingLogic, its sprite, the
 * sliding knob and the trace. Open shows the panel, and Press sends a button value straight to the
 * event callback and then runs frames for the slide; one test uses pointer taps instead, to cover
 * the way from the screen to the button. The rig steps at 60 frames a second, so the waits in
 * seconds are exact frame counts and the knob's position is repeatable.
 */
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class SettingScreenTests : EngineTest
{
    private readonly UiRig rig;

    public SettingScreenTests() => rig = new UiRig(gamepad: true);

    private static UiImage SwitchImage => UiRig.Element(PanelType.SettingPanel, "Anchor/ItemBG/Button").GetComponent<UiImage>()!;

    /// <summary>
    /// The sign tells the side: plus KnobOffset is on, minus KnobOffset is off, and values between
    /// belong to a slide under way.
    /// </summary>
    private static float KnobX => UiRig.Element(PanelType.SettingPanel, "Anchor/ItemBG/Button/ON").Transform.LocalPosition.X;

    private static GameObject Screen => UiRig.Element(PanelType.SettingPanel, "").GameObject;

    private void Open()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
        rig.Step();
    }

    /// <summary>
    /// No pointer is involved, so the press works wherever the button lies. The default 0.6 s is
    /// about 36 frames, enough for the knob to reach its end; a shorter time stops the test in
    /// mid-slide.
    /// </summary>
    private void Press(PanelBtnType button, float thenSeconds = 0.6f)
    {
        EventCallBack.Instance.OnHandleBtnClick(button);
        rig.Seconds(thenSeconds);
    }

    [Fact]
    public void The_first_opening_shows_the_switch_on_and_slides_the_knob_to_20_3()
    {
        Open();
        Assert.Equal("sz_kai", SwitchImage.Sprite?.Name);

        rig.Seconds(0.55f);

        Assert.Equal(SettingPanel.KnobOffset, KnobX, 3);
        Assert.True(SettingLogic.VibrationState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Pressing_the_switch_turns_it_off_and_a_second_press_back_on()
    {
        Open();

        Press(PanelBtnType.SettingPanel_VibrationBtn);
        Assert.False(SettingLogic.VibrationState);
        Assert.Equal("sz_guan", SwitchImage.Sprite?.Name);
        Assert.Equal(-SettingPanel.KnobOffset, KnobX, 3);

        Press(PanelBtnType.SettingPanel_VibrationBtn);
        Assert.True(SettingLogic.VibrationState);
        Assert.Equal("sz_kai", SwitchImage.Sprite?.Name);
        Assert.Equal(SettingPanel.KnobOffset, KnobX, 3);
    }

    [Fact]
    public void A_press_during_the_slide_turns_the_knob_round_where_it_stands()
    {
        Open();
        rig.Seconds(0.6f);

        Press(PanelBtnType.SettingPanel_VibrationBtn, thenSeconds: 0.1f);
        float midway = KnobX;
        Press(PanelBtnType.SettingPanel_VibrationBtn);

        // A margin of one unit at both ends proves that the second press came while the knob was
        // still moving.
        Assert.InRange(midway, -SettingPanel.KnobOffset + 1f, SettingPanel.KnobOffset - 1f);
        Assert.Equal(SettingPanel.KnobOffset, KnobX, 3);
    }

    [Fact]
    public void A_tap_on_the_switch_and_then_on_the_cross_toggles_vibration_and_closes_the_settings()
    {
        Open();

        rig.Tap(UiRig.Element(PanelType.SettingPanel, "Anchor/ItemBG/Button"));
        Assert.False(SettingLogic.VibrationState);

        rig.Tap(UiRig.Element(PanelType.SettingPanel, "Anchor/CloseBtn"));
        Assert.False(Screen.ActiveSelf);
        Assert.False(SettingLogic.VibrationState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Reopened_settings_show_the_state_left_behind()
    {
        Open();
        Press(PanelBtnType.SettingPanel_VibrationBtn);
        // The panel is closed with the switch off, so the second opening has to take its look from
        // the kept state and not from the first-opening default.
        Press(PanelBtnType.SettingPanel_CloseBtn);

        Open();
        rig.Seconds(0.6f);

        Assert.True(Screen.ActiveSelf);
        Assert.Equal("sz_guan", SwitchImage.Sprite?.Name);
        Assert.Equal(-SettingPanel.KnobOffset, KnobX, 3);
    }

    [Theory]
    [InlineData(PanelBtnType.SettingPanel)]
    [InlineData((PanelBtnType)403)]
    [InlineData((PanelBtnType)499)]
    public void Other_values_of_the_settings_group_change_nothing(PanelBtnType value)
    {
        Open();

        Press(value);

        Assert.True(SettingLogic.VibrationState);
        Assert.True(Screen.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_the_switch_off_hits_do_not_vibrate_and_a_restart_turns_it_on_again()
    {
        var buzzes = new List<float>();
        Input.VibrateHandler = buzzes.Add;
        // The rig reports the gamepad through a frame's input, so one frame must run before the
        // first buzz can reach it.
        rig.Step();
        VibrateTool.Instance.StartVibrate();
        Open();
        Press(PanelBtnType.SettingPanel_VibrationBtn);
        VibrateTool.Instance.StartVibrate();

        // A single entry means the first call buzzed and the one made after switching off added
        // nothing.
        Assert.Equal([0.03f], buzzes);

        World.Reset();
        Assert.True(SettingLogic.VibrationState);
    }

    [Fact]
    public void Toggling_the_switch_goes_into_the_trace()
    {
        // Opened before the press so that its event is caught; a StringWriter still gives its text
        // after it has been closed.
        var trace = new StringWriter();
        Trace.Open(trace);
        Open();

        Press(PanelBtnType.SettingPanel_VibrationBtn);
        Trace.Close();

        Assert.Contains("\"event\":\"setting\",\"vibration\":\"off\"", trace.ToString(), StringComparison.Ordinal);
    }
}
