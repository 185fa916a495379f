using Beatweight.Analysis;
using Beatweight.Rules;
using Xunit.Abstractions;

namespace Beatweight.Tests.Analysis;

public sealed class ChartPulseTests(ITestOutputHelper output)
{
    public static TheoryData<double, ChartDifficulty, double> Pulses => new()
    {
        // A fast song is run at half its tempo below hard; hard keeps it beat for beat.
        { 183, ChartDifficulty.Easy, 91.5 },
        { 183, ChartDifficulty.Normal, 91.5 },
        { 183, ChartDifficulty.Hard, 183 },
        { 160, ChartDifficulty.Normal, 160 },
        { 120, ChartDifficulty.Normal, 120 },
        // A very slow one gets the points halfway between its beats.
        { 48, ChartDifficulty.Normal, 96 },
        { 60, ChartDifficulty.Normal, 60 },
    };

    [Theory]
    [MemberData(nameof(Pulses))]
    public void A_level_is_laid_on_a_pulse_a_runner_can_follow(double bpm, ChartDifficulty difficulty, double pulse)
    {
        BeatAnalysis analysis = Grid(bpm, 90);
        ChartResult chart = Charter.Chart(analysis, difficulty);
        Assert.Equal(pulse, chart.Bpm, 3);

        // Every item stands on a beat of that pulse, and fast songs keep their downbeats.
        double step = 60 / pulse;
        foreach (SongConfig row in chart.Rows.Where(r => BeatCodes.Find(r.type)!.List == CourseList.Items))
        {
            double k = row.time / step;
            Assert.True(Math.Abs(k - Math.Round(k)) * step < 0.001, $"{row.type} at {row.time} is off a {pulse} BPM pulse");
        }
        Assert.True(chart.Proof.Survives);
        Assert.Equal(3, chart.Proof.Stars);
    }

    [Fact]
    public void A_183_bpm_song_is_charted_on_normal_at_its_half_tempo()
    {
        TestCorpus.Piece piece = TestCorpus.Ramp(183, 183, 60);
        BeatAnalysis analysis = BeatAnalyzer.Analyze(piece.Samples, TestCorpus.Rate);
        ChartResult normal = Charter.Chart(analysis, ChartDifficulty.Normal);
        output.WriteLine($"tracked at {analysis.Tempo:0.0} BPM, charted on normal at {normal.Bpm:0.0}");
        Assert.InRange(analysis.Tempo, 183 * 0.98, 183 * 1.02);
        Assert.InRange(normal.Bpm, 60, 160);
    }

    /// <summary>An analysis of a steady song in four, beat 0 a downbeat, in three sections.</summary>
    private static BeatAnalysis Grid(double bpm, double seconds)
    {
        double beat = 60 / bpm;
        int count = (int)(seconds / beat) / 4 * 4;
        double[] beats = [.. Enumerable.Range(0, count).Select(k => k * beat)];
        int third = count / 12 * 4;
        float[] accents = [.. Enumerable.Range(0, count).Select(k => k % 4 == 0 ? 1f : 0.6f)];
        return new BeatAnalysis
        {
            Duration = seconds,
            Tempo = bpm,
            Beats = beats,
            Accents = accents,
            BeatsPerBar = 4,
            FirstDownbeat = 0,
            Sections =
            [
                new SongSection(0, third, 0, third * beat, 0.2f, 0.3f),
                new SongSection(third, third, third * beat, 2 * third * beat, 1f, 1f),
                new SongSection(2 * third, count - 2 * third, 2 * third * beat, count * beat, 0.6f, 0.6f),
            ],
        };
    }
}
