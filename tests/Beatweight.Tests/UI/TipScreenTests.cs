/*
 * Checks the loading tip: its text and bar follow progress messages sent through MessageManager,
 * and it covers the screens below. Progress is broadcast and read back without running a frame, so
 * the panel has to react within the broadcast itself.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class TipScreenTests : EngineTest
{
    private readonly UiRig rig;

    public TipScreenTests() => rig = new UiRig();

    private static UiText Text => UiRig.Element(PanelType.TipPanel, "Anchor/BGImage/Text").GetComponent<UiText>()!;

    private static UiImage Bar => UiRig.Element(PanelType.TipPanel, "Anchor/BGImage/SliderImage").GetComponent<UiImage>()!;

    private static void Progress(float pro) => MessageManager.BroadMessage(TipLogic.ProgressMessage, pro);

    /// <summary>
    /// The fraction is multiplied by 100 and rounded to one decimal: 0.1234 gives 12.34 and shows
    /// 12.3, while 0.99996 gives 99.996 and shows 100.0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Loading...50.0")]
    [InlineData(1f, "Loading...100.0")]
    [InlineData(0f, "Loading...0.0")]
    [InlineData(0.1234f, "Loading...12.3")]
    [InlineData(0.99996f, "Loading...100.0")]
    public void Progress_shows_as_a_percentage_with_one_decimal_and_fills_the_bar(float pro, string shown)
    {
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        Assert.Equal(("Loading...", 0f), (Text.Text, Bar.FillAmount));

        Progress(pro);

        Assert.Equal(shown, Text.Text);
        Assert.Equal(pro, Bar.FillAmount, 4);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A closed tip keeps listening, so 0.25 shows as 25.0 while it is hidden; opening it again
    /// must clear both text and bar, or old progress would flash up.
    /// </summary>
    [Fact]
    public void Progress_lands_while_the_tip_is_hidden_and_reopening_empties_it()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);

        Progress(0.25f);
        Assert.Equal("Loading...25.0", Text.Text);

        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        rig.Step();
        Assert.Equal(("Loading...", 0f), (Text.Text, Bar.FillAmount));
        Assert.True(UiRig.Element(PanelType.TipPanel, "").GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tip_lies_over_the_other_screens_and_its_backdrop_takes_the_pointer()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        rig.Step();

        // The tap lands on the centre of the settings switch, which would turn vibration off if
        // the tip let it through.
        rig.Tap(UiRig.Element(PanelType.SettingPanel, "Anchor/ItemBG/Button"));

        Assert.True(SettingLogic.VibrationState);
    }
}
