/*
 * Checks how EventCallBack routes a button value to the callback registered for its group. Tests
 * register recording callbacks through RegisterScreens, press a value with OnHandleBtnClick, and
 * then compare what was heard with what was reported in Errors. Registration has to come first,
 * because a press whose group has no callback ends as a reported error instead.
 */
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class ButtonDispatchTests : EngineTest
{
    private readonly List<string> heard = [];

    /// <summary>
    /// The callbacks record the number they are given, so a test can tell the pressed value from
    /// the group key.
    /// </summary>
    private void RegisterScreens()
    {
        EventCallBack.Instance.RegisterEventCallBack(PanelBtnType.GamePanel, v => heard.Add("home " + (int)v));
        EventCallBack.Instance.RegisterEventCallBack(PanelBtnType.SettingPanel, v => heard.Add("settings " + (int)v));
    }

    /// <summary>
    /// The hundreds pick the group: 103, 150 and the bare key 100 reach GamePanel, while 402 and
    /// 499 reach SettingPanel.
    /// </summary>
    [Theory]
    [InlineData(103, "home 103")]
    [InlineData(150, "home 150")]
    [InlineData(100, "home 100")]
    [InlineData(402, "settings 402")]
    [InlineData(499, "settings 499")]
    public void A_press_reaches_the_screen_of_its_group_with_the_pressed_value(int value, string expected)
    {
        RegisterScreens();

        EventCallBack.Instance.OnHandleBtnClick((PanelBtnType)value);

        Assert.Equal([expected], heard);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The message ends in the enum's text, so 701, which has no member, prints as digits, while
    /// 201 and 0 print their names.
    /// </summary>
    [Theory]
    [InlineData(701, "the panelBtnType is none701")]
    [InlineData(201, "the panelBtnType is noneSongPanel_CloseBtn")]
    [InlineData(0, "the panelBtnType is noneNone")]
    public void A_press_whose_group_has_no_screen_is_reported_by_its_name(int value, string error)
    {
        RegisterScreens();

        EventCallBack.Instance.OnHandleBtnClick((PanelBtnType)value);

        Assert.Empty(heard);
        Assert.Equal([error], Errors);
    }

    [Fact]
    public void Registering_none_or_a_taken_key_is_refused_and_the_first_callback_stays()
    {
        RegisterScreens();

        EventCallBack.Instance.RegisterEventCallBack(PanelBtnType.None, v => heard.Add("none"));
        EventCallBack.Instance.RegisterEventCallBack(PanelBtnType.GamePanel, v => heard.Add("second home"));
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.GamePanel_SongBtn);

        // Both refusals are reported in the order of the calls, and the press is heard once, so
        // the second callback neither replaced nor joined the first.
        Assert.Equal(["the panelBtnType is none", "the panel type is already existGamePanel"], Errors);
        Assert.Equal(["home 101"], heard);
    }

    [Fact]
    public void A_removed_group_gets_no_more_presses_and_removing_it_twice_is_harmless()
    {
        RegisterScreens();

        EventCallBack.Instance.RemoveEventCallBack(PanelBtnType.SettingPanel);
        EventCallBack.Instance.RemoveEventCallBack(PanelBtnType.SettingPanel);
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.SettingPanel_CloseBtn);

        Assert.Empty(heard);
        // The one error comes from the press; the second removal reports nothing.
        Assert.Equal(["the panelBtnType is noneSettingPanel_CloseBtn"], Errors);
    }
}
