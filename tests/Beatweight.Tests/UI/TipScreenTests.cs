/*
 * Checks the loading tip: progress as text and bar, the failure view, the wrapping of a failure's
 * reason, and its place above other screens. Progress and failures arrive as broadcast messages,
 * as they would from a download, and the tests read the panel's text and bar afterwards. Opening
 * the panel resets it to an empty bar, whether it was closed before or is still showing a failure.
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

    /// <summary>
    /// The text and bar are read right after this call with no frame in between, so the message
    /// must take effect at once.
    /// </summary>
    private static void Progress(float pro) => MessageManager.BroadMessage(DownloadTip.ProgressMessage, pro);

    /// <summary>
    /// The fraction is multiplied by 100 and rounded to one decimal: 0.1234 gives 12.34 and shows
    /// 12.3, while 0.99996 gives 99.996 and shows 100.0 before the end is reached.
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

    [Fact]
    public void Progress_lands_while_the_tip_is_hidden_and_reopening_empties_it()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);

        // Sent while the panel is closed, so the text can change only if the tip goes on listening
        // when hidden.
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

        // Aims at the centre of the switch beneath the tip; had the tap passed through, vibration
        // would be off.
        rig.Tap(UiRig.Element(PanelType.SettingPanel, "Anchor/ItemBG/Button"));

        Assert.True(SettingLogic.VibrationState);
    }

    /// <summary>
    /// The first letter becomes a capital and lines break between words: a line of 34 characters
    /// stays whole, while one that would reach 36 is broken. Text beyond the third line is dropped
    /// for an ellipsis, as "seventeen" is in the last case.
    /// </summary>
    [Theory]
    [InlineData("Request timeout", "Request timeout")]
    [InlineData("the server redirected to another host", "The server redirected to another\nhost")]
    [InlineData("the file holds something that is not MP3 audio after 0.2 s of music",
        "The file holds something that is\nnot MP3 audio after 0.2 s of music")]
    [InlineData("one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen",
        "One two three four five six seven\neight nine ten eleven twelve\nthirteen fourteen fifteen sixteen")]
    [InlineData("one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen seventeen",
        "One two three four five six seven\neight nine ten eleven twelve\nthirteen fourteen fifteen sixteen…")]
    public void A_failure_s_reason_is_a_sentence_in_at_most_three_lines_that_fit_the_dialog(string reason, string shown)
    {
        Assert.Equal(shown, TipPanel.Wrap(reason));
    }

    [Fact]
    public void A_failure_replaces_the_bar_with_the_reason_and_reopening_brings_the_bar_back()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        MessageManager.BroadMessage(TipLogic.FailMessage, "Request timeout");
        rig.Step();

        Assert.Equal(TipPanel.FailedText, Text.Text);
        Assert.False(Bar.GameObject.ActiveInHierarchy);
        Assert.True(UiRig.Element(PanelType.TipPanel, "Anchor/Failure/RetryBtn").GameObject.ActiveInHierarchy);
        // Late progress must not overwrite the failure text.
        Progress(0.5f);
        Assert.Equal(TipPanel.FailedText, Text.Text);

        // The panel is opened again without being closed first, so the reset cannot depend on a
        // close.
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        rig.Step();
        Assert.Equal(("Loading...", 0f), (Text.Text, Bar.FillAmount));
        Assert.True(Bar.GameObject.ActiveInHierarchy);
        Assert.False(UiRig.Element(PanelType.TipPanel, "Anchor/Failure").GameObject.ActiveSelf);
    }
}
