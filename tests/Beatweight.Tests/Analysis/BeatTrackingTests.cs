/*
 * Runs the beat analyzer over synthesized pieces whose beats are known exactly and checks its
 * beats, tempo, metre, sections and refusals. Most tests take a piece from TestCorpus, pass its
 * samples to BeatAnalyzer.Analyze with TestCorpus.Rate, and compare the result with the piece
 * through BeatFMeasure.Score, which ignores the first five seconds. The tests share no state. The
 * last one checks the scorer itself, on which the F thresholds of the others rest.
 */
using Beatweight.Analysis;
using Xunit.Abstractions;

namespace Beatweight.Tests.Analysis;

public sealed class BeatTrackingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(62)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(145)]
    [InlineData(174)]
    [InlineData(210)]
    public void A_click_track_is_tracked_on_its_clicks_at_its_tempo(double bpm)
    {
        TestCorpus.Piece piece = TestCorpus.Clicks(bpm, 40);
        BeatAnalysis analysis = BeatAnalyzer.Analyze(piece.Samples, TestCorpus.Rate);
        double f = BeatFMeasure.Score(piece.Beats, analysis.Beats);
        output.WriteLine($"{bpm} BPM: F {f:0.000}, tempo {analysis.Tempo:0.00}");
        Assert.True(f >= 0.95, $"F {f:0.000}");
        // F says nothing of the reported tempo, so it has its own band: at 120 BPM it must lie
        // between 117.6 and 122.4.
        Assert.InRange(analysis.Tempo, bpm * 0.98, bpm * 1.02);
    }

    [Fact]
    public void A_tempo_ramp_is_followed_from_start_to_end()
    {
        TestCorpus.Piece piece = TestCorpus.Ramp(90, 150, 64);
        BeatAnalysis analysis = BeatAnalyzer.Analyze(piece.Samples, TestCorpus.Rate);
        Assert.True(BeatFMeasure.Score(piece.Beats, analysis.Beats) >= 0.95);
        // The last beats are at the fast end, not stretched from the average.
        double lastInterval = analysis.Beats[^1] - analysis.Beats[^2];
        // The ramp reaches about 149 BPM at its last beats, while its mean of 120 falls below this
        // range, so a tracker that settled on one tempo fails here.
        Assert.InRange(60 / lastInterval, 140, 156);
    }

    public static TheoryData<string> Pieces => [.. TestCorpus.Names];

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_piece_of_the_varied_corpus_is_tracked(string name)
    {
        TestCorpus.Piece piece = TestCorpus.Make(name);
        BeatAnalysis analysis = BeatAnalyzer.Analyze(piece.Samples, TestCorpus.Rate);
        double f = BeatFMeasure.Score(piece.Beats, analysis.Beats);
        // The signed error is only printed, since for the ramp Bpm is just the mean of its two
        // ends; F alone decides the test.
        double tempoError = (analysis.Tempo / piece.Bpm - 1) * 100;
        output.WriteLine($"{name}: F {f:0.000}, tempo {analysis.Tempo:0.00} ({tempoError:+0.00;-0.00} %), {analysis.BeatsPerBar} to a bar, {analysis.Sections.Count} sections");
        Assert.True(f >= 0.9, $"{name}: F {f:0.000}");
    }

    [Fact]
    public void A_waltz_has_three_beats_to_the_bar_and_a_rock_beat_four()
    {
        TestCorpus.Piece waltz = TestCorpus.Waltz(150, 40);
        TestCorpus.Piece rock = TestCorpus.Make("break-124");
        Assert.Equal(3, BeatAnalyzer.Analyze(waltz.Samples, TestCorpus.Rate).BeatsPerBar);
        BeatAnalysis four = BeatAnalyzer.Analyze(rock.Samples, TestCorpus.Rate);
        Assert.Equal(4, four.BeatsPerBar);
        // The downbeats fall on the piece's bar lines (every fourth beat from the first).
        double bar = 4 * 60 / 124.0;
        // Distance in seconds to the nearest bar line: with bars of 1.935 s, a downbeat at 3.90 s
        // is 2.015 bars in, so 0.029 s off.
        foreach (double t in four.Downbeats())
            Assert.InRange(Math.Abs(t / bar - Math.Round(t / bar)) * bar, 0, 0.07);
    }

    [Fact]
    public void A_break_without_drums_is_its_own_quiet_section()
    {
        TestCorpus.Piece piece = TestCorpus.Make("break-124");
        BeatAnalysis analysis = BeatAnalyzer.Analyze(piece.Samples, TestCorpus.Rate);
        double bar = 4 * 60 / 124.0;
        SongSection quiet = analysis.Sections.MinBy(s => s.Intensity)!;
        // Bars 8 to 11 of the piece have the pad alone, so the quietest section must run from
        // about 15.48 s to 23.23 s.
        Assert.InRange(quiet.Start, 8 * bar - 0.1, 8 * bar + 0.1);
        Assert.InRange(quiet.End, 12 * bar - 0.1, 12 * bar + 0.1);
    }

    [Fact]
    public void Silence_is_refused_as_silent()
    {
        // Thirty seconds is past the minimum length, so only the silence can be the reason for
        // refusal.
        var e = Assert.Throws<BeatAnalysisException>(() => BeatAnalyzer.Analyze(new float[30 * 22050], 22050));
        Assert.Equal(AnalysisRefusal.Silent, e.Refusal);
    }

    [Fact]
    public void A_song_under_twenty_seconds_is_refused_with_its_length()
    {
        TestCorpus.Piece piece = TestCorpus.Clicks(120, 19.5);
        var e = Assert.Throws<BeatAnalysisException>(() => BeatAnalyzer.Analyze(piece.Samples, TestCorpus.Rate));
        Assert.Equal(AnalysisRefusal.TooShort, e.Refusal);
        Assert.Contains("19.5 s", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_song_over_fifteen_minutes_is_refused_not_charted()
    {
        // The low rate makes 901 seconds out of only 901,000 samples. They are all zero too, so
        // the length has to be judged before the silence.
        var e = Assert.Throws<BeatAnalysisException>(() => BeatAnalyzer.Analyze(new float[(15 * 60 + 1) * 1000], 1000));
        Assert.Equal(AnalysisRefusal.TooLong, e.Refusal);
        Assert.Contains("15 minutes", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_f_measure_counts_hits_within_seventy_milliseconds()
    {
        // Beats from 0 to 19.5 s, of which the scorer keeps the 30 from 5 s on. Taking every other
        // beat leaves 15 hits of 30, for an F of 0.667.
        double[] grid = [.. Enumerable.Range(0, 40).Select(k => k * 0.5)];
        Assert.Equal(1, BeatFMeasure.Score(grid, [.. grid.Select(t => t + 0.06)]), 3);
        Assert.Equal(0, BeatFMeasure.Score(grid, [.. grid.Select(t => t + 0.08)]), 3);
        // Every other beat: full precision, half the recall.
        Assert.Equal(2 * 0.5 / 1.5, BeatFMeasure.Score(grid, [.. grid.Where((_, i) => i % 2 == 0)]), 3);
    }
}
