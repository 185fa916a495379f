/*
 * Fixes the boundaries in RunLimits by testing the last value on one side and the first on the
 * other, so changing a limit or swapping a strict comparison for an inclusive one fails a test.
 */
using Beatweight.Rules;

namespace Beatweight.Tests.Rules;

public sealed class RunLimitsTests
{
    [Fact]
    public void A_run_starts_at_minus_8() => Assert.Equal(-8, RunLimits.StartWeight);

    [Theory]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(-80, true)]
    [InlineData(-81, false)]
    [InlineData(-8, true)]
    public void Weight_100_and_minus_80_are_survivable_one_past_kills(int weight, bool alive) =>
        Assert.Equal(alive, RunLimits.IsLivingWeight(weight));

    /// <summary>
    /// Both ends belong to the winning range, and the lower one equals StartWeight, so a run that
    /// ends at the weight it began with is won.
    /// </summary>
    [Theory]
    [InlineData(56, true)]
    [InlineData(57, false)]
    [InlineData(-8, true)]
    [InlineData(-9, false)]
    public void A_run_ending_at_minus_8_to_56_is_won(int weight, bool won) => Assert.Equal(won, RunLimits.IsWonWeight(weight));

    [Theory]
    [InlineData(-28, false)]
    [InlineData(-29, true)]
    public void At_a_wall_minus_28_passes_and_minus_29_kills(int weight, bool kills) =>
        Assert.Equal(kills, weight < RunLimits.WallKillsBelow);

    /// <summary>
    /// At 57 both comparisons hold, so where just one outcome may apply, breaking has to be tested
    /// before cracking.
    /// </summary>
    [Theory]
    [InlineData(29, false, false)]
    [InlineData(30, true, false)]
    [InlineData(56, true, false)]
    [InlineData(57, true, true)]
    public void On_glass_30_cracks_the_pane_and_57_breaks_it(int weight, bool cracks, bool breaks) =>
        Assert.Equal((cracks, breaks), (weight >= RunLimits.GlassCracksFrom, weight >= RunLimits.GlassBreaksFrom));

    /// <summary>
    /// The count so far goes in and the new count comes out. Exactly 0.1 and 0.9 add nothing,
    /// exactly 0.5 does, and 1.01 leaves two stars at two.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0, 0)]
    [InlineData(0.11f, 0, 1)]
    [InlineData(0.49f, 0, 1)]
    [InlineData(0.5f, 1, 2)]
    [InlineData(0.89f, 1, 2)]
    [InlineData(0.9f, 2, 2)]
    [InlineData(0.91f, 2, 3)]
    [InlineData(1f, 2, 3)]
    [InlineData(1.01f, 2, 2)]
    public void Stars_come_above_a_tenth_from_a_half_and_above_nine_tenths(float progress, int before, int after) =>
        Assert.Equal(after, RunLimits.Stars(progress, before));

    [Fact]
    public void The_run_ends_three_tenths_of_a_second_after_the_last_row()
    {
        Assert.Equal(0.3f, RunLimits.EndAfterLastRow, 5);
        // With the last row at 60 s, progress reaches 1 at 60.3 s and not at the row itself.
        Assert.Equal(1f, RunLimits.Progress(60f + RunLimits.EndAfterLastRow, 60f), 5);
    }
}
