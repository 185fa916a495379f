/*
 * Checks how the game panel draws a weight on its band and words a lost finish. The band is linear
 * from 30 to 100 kg, so a weight's anchor is (kg - 30) / 70. The first two tests open the panel
 * and read its elements, the second after broadcasting a weight, while the last calls LostLine
 * directly.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>The weight display's band: the scale from the thinnest living weight to the heaviest, the winning part of it, and her mark.</summary>
public sealed class WeightBandTests : EngineTest
{
    private const PanelType Game = PanelType.GamePanel;
    private static readonly Rgba Green = new(124, 242, 154);
    private static readonly Rgba Yellow = new(255, 213, 74);

    private readonly ScreenRig rig;

    public WeightBandTests() => rig = new ScreenRig();

    [Fact]
    public void The_green_part_runs_from_48_to_78_kilograms_on_a_scale_of_30_to_100()
    {
        rig.Open(Game);
        RectTransform win = UiRig.Element(Game, "Anchor/Game/WeightBG/Band/Win");
        // Left edge (48 - 30) / 70, about 0.257; right edge (78 - 30) / 70, about 0.686.
        Assert.Equal(18f / 70f, win.AnchorMin.X, 0.001f);
        Assert.Equal(48f / 70f, win.AnchorMax.X, 0.001f);
        Assert.Equal(("48", "78"), (ScreenRig.Get<UiText>(Game, "Anchor/Game/WeightBG/Band/Low").Text, ScreenRig.Get<UiText>(Game, "Anchor/Game/WeightBG/Band/High").Text));
    }

    // The shown kilograms truncate (-9 shows 48, 57 shows 78), so the colour and the mark follow the weight itself.
    [Theory]
    [InlineData(-8, 48f, true)]
    [InlineData(-9, 47.75f, false)]
    [InlineData(56, 78f, true)]
    [InlineData(57, 78.5f, false)]
    [InlineData(-80, 30f, false)]
    [InlineData(100, 100f, false)]
    [InlineData(20, 60f, true)]
    public void Her_mark_stands_at_her_weight_green_where_a_finish_would_win(int weight, float kilograms, bool wins)
    {
        // The panel is open before the weight is broadcast, and its elements are read straight
        // afterwards. The rows fit 50 kg plus half a kilogram per unit above zero and a quarter
        // per unit below: 57 gives 78.5, -9 gives 47.75. That quarter moves the mark by about
        // 0.0036, more than the 0.001 tolerance.
        rig.Open(Game);
        MessageManager.BroadMessage(MessageNames.Weight, weight);
        Assert.Equal((kilograms - 30f) / 70f, UiRig.Element(Game, "Anchor/Game/WeightBG/Band/Mark").AnchorMin.X, 0.001f);
        Rgba expected = wins ? Green : Yellow;
        Assert.Equal(expected, ScreenRig.Get<UiImage>(Game, "Anchor/Game/WeightBG/Band/Mark").Color);
        Assert.Equal(expected, ScreenRig.Get<UiText>(Game, "Anchor/Game/WeightBG/Text").Color);
    }

    /// <summary>
    /// Kilograms are worded with at most one decimal, so 47.75 reads 47.8 and 81 stays bare.
    /// Weights exactly on an edge, 56 and -8, still win and give an empty line.
    /// </summary>
    [Theory]
    [InlineData(62, "Too heavy to win: 81 KG\nFinish between 48 and 78 KG")]
    [InlineData(57, "Too heavy to win: 78.5 KG\nFinish between 48 and 78 KG")]
    [InlineData(-48, "Too light to win: 38 KG\nFinish between 48 and 78 KG")]
    [InlineData(-9, "Too light to win: 47.8 KG\nFinish between 48 and 78 KG")]
    [InlineData(56, "")]
    [InlineData(-8, "")]
    public void A_lost_finish_says_her_weight_against_the_band(int weight, string line) =>
        Assert.Equal(line, GamePanel.LostLine(weight));
}
