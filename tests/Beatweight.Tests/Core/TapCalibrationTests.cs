using Beatweight.Core;

namespace Beatweight.Tests.Core;

public sealed class TapCalibrationTests
{
    private static readonly double[] beats = CalibrationTrack.BeatTimes();

    // A small human wobble that averages out: -6, -3, 0, +3, +6 ms in turn.
    private static double Wobble(int i) => ((i % 5) - 2) * 3.0;

    // Tap series: every tap "late" ms after its beat with the wobble, "taps" of the sixteen beats
    // tapped, the first "strays" of them 250 ms off (a missed beat, a double tap), and "scatter" ms
    // added and taken in turn.
    public static TheoryData<string, double, int, int, double, bool, double, int> Series => new()
    {
        // name, late, taps, strays, scatter, good, offset, counted
        { "on the beat", 0, 16, 0, 0, true, 0, 16 },
        { "early taps", -42, 16, 0, 0, true, -42, 16 },
        { "late taps", 57, 16, 0, 0, true, 57, 16 },
        { "late taps with strays", 57, 16, 3, 0, true, 57, 13 },
        { "early taps with strays", -35, 14, 2, 0, true, -35, 12 },
        { "too few", 20, 7, 0, 0, false, 20, 7 },
        { "too few once the strays go", 20, 10, 3, 0, false, 20, 7 },
        { "just enough", 20, 8, 0, 0, true, 20, 8 },
        { "too spread", 10, 16, 0, 40, false, 10, 16 },
        { "spread but fine", 10, 16, 0, 20, true, 10, 16 },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void The_offset_is_the_median_error_once_the_strays_are_dropped(string name, double late, int taps, int strays, double scatter, bool good, double offset, int counted)
    {
        var tapped = new List<double>();
        for (int i = 0; i < taps; i++)
        {
            double at = beats[i] + late + Wobble(i) + (i % 2 == 0 ? scatter : -scatter);
            tapped.Add(i < strays ? at + 250 : at);
        }

        CalibrationResult result = TapCalibration.Compute(tapped, beats);

        Assert.True(good == result.Good, name + ": good should be " + good + ", spread " + result.SpreadMs);
        Assert.Equal(counted, result.TapsCounted);
        Assert.Equal(taps, result.TapsGiven);
        // Within the wobble: a series of fewer than five taps does not centre it.
        Assert.Equal(offset, result.OffsetMs, 6.01 + scatter);
    }

    [Fact]
    public void Each_tap_is_measured_against_the_beat_nearest_to_it_so_a_skipped_beat_costs_nothing()
    {
        // Beats 3 and 9 are not tapped; the taps after them are still 30 ms late, not 530.
        double[] tapped = [.. Enumerable.Range(0, 16).Where(i => i is not 3 and not 9).Select(i => beats[i] + 30)];

        CalibrationResult result = TapCalibration.Compute(tapped, beats);

        Assert.Equal(30, result.OffsetMs, 6);
        Assert.Equal(0, result.SpreadMs, 6);
        Assert.Equal(14, result.TapsCounted);
        Assert.True(result.Good);
    }

    [Fact]
    public void No_taps_is_no_result()
    {
        CalibrationResult result = TapCalibration.Compute([], beats);

        Assert.Equal((0, 0), (result.TapsCounted, result.TapsGiven));
        Assert.False(result.Good);
    }

    [Fact]
    public void The_track_counts_sixteen_beats_at_120_a_minute_after_four_clicks_of_count_in()
    {
        Assert.Equal(16, beats.Length);
        Assert.Equal(CalibrationTrack.FirstClickMs + (4 * 500), beats[0]);
        Assert.All(beats.Zip(beats.Skip(1)), pair => Assert.Equal(500, pair.Second - pair.First));
    }
}
