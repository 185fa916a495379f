/*
 * Checks how a song is cut into practice sections and how the section holding a given time is
 * found. The cuts made for the catalogue's levels must join end to end, from 0 to the end of the
 * run, with no start whose run-up meets a span or a trampoline flight. A song's own cuts are tried
 * on a small map whose one span forces a cut to move.
 */
using Beatweight.Data;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Rules;

public sealed class PracticeSectionsTests : EngineTest
{
    public static TheoryData<int> Catalogue => [1000, 1001, 1002, 1003, 1004, 1005, 1006, 1007];

    private static SongConfig Row(int id, float time, string type, float x = 0f) => new() { id = id, time = time, type = type, pos_x = x };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Our_levels_are_cut_into_parts_that_cover_them_and_never_start_on_special_road_or_in_the_air(int song)
    {
        SongConfig[] rows = SongDataManager.Instance.ReadData(song);
        IReadOnlyList<PracticeSection> sections = PracticeSections.Of(rows);

        Assert.True(sections.Count > 1);
        Assert.Equal(0f, sections[0].Start);
        Assert.Equal(rows[^1].time + RunLimits.EndAfterLastRow, sections[^1].End, 3);
        for (int i = 0; i < sections.Count; i++)
        {
            Assert.Equal(i + 1, sections[i].Number);
            if (i > 0)
                Assert.Equal(sections[i - 1].End, sections[i].Start);
            Assert.InRange(sections[i].End - sections[i].Start, 4f, 2.5f * PracticeSections.PartSeconds);
        }
        // The run-up before each start crosses no span and no flight from a trampoline.
        float open = float.NaN, thrown = float.NaN;
        // One pass in row order: open is the start of the latest span, and thrown the time of a
        // trampoline no span start has followed yet, NaN when there is none.
        foreach (SongConfig row in rows)
        {
            BeatCodeKind? kind = BeatCodes.Find(row.type)?.Kind;
            if (kind == BeatCodeKind.SpanStart)
            {
                // A trampoline at 10 s and a span start at 12 s bar 10 to 12 s; with no trampoline
                // the stretch is the single moment 12 s, widened by the margins in
                // AssertNoStartIn.
                AssertNoStartIn(sections, float.IsNaN(thrown) ? row.time : thrown, row.time);
                open = row.time;
                // The flight is used up; kept, it would stretch the next span's check back to this
                // trampoline.
                thrown = float.NaN;
            }
            else if (kind == BeatCodeKind.SpanEnd)
            {
                AssertNoStartIn(sections, open, row.time);
            }
            else if (kind == BeatCodeKind.Trampoline)
            {
                thrown = row.time;
            }
        }
    }

    /// <summary>
    /// Bars starts later than 2 s before the stretch and earlier than RunUp after it. Both ends are
    /// open: for 30 to 34 s, a start at exactly 28 s passes.
    /// </summary>
    private static void AssertNoStartIn(IReadOnlyList<PracticeSection> sections, float from, float to)
    {
        foreach (PracticeSection s in sections)
        {
            // The first section has to start at 0, whatever the road there.
            if (s.Start > 0f)
                Assert.False(s.Start > from - 2f && s.Start - PracticeSections.RunUp < to, $"section {s.Number} at {s.Start} s is set down near {from}..{to} s");
        }
    }

    /// <summary>
    /// 30.5 is 2.5 s from 28 but 4.8 s from 35.3, so it moves back; 33 is 5 s from 28 but 2.3 s
    /// from 35.3, so it moves on.
    /// </summary>
    [Theory]
    [InlineData(30.5f, 28f)]
    [InlineData(33f, 35.3f)]
    public void A_songs_own_sections_are_kept_and_a_cut_near_a_span_moves_to_its_nearer_clear_side(float wanted, float cut)
    {
        // A span from 30 to 34 s: a section may start 2 s before it at the latest, or once the run-up after it is clear.
        SongConfig[] rows = [Row(1, 2f, "c1"), Row(2, 30f, "d5"), Row(3, 34f, "d6"), Row(4, 60f, "c1")];
        IReadOnlyList<PracticeSection> sections = PracticeSections.Of(rows, [0f, 15f, wanted, 45f, 58f]);

        // 58 s would leave a last section too short to practise, and is dropped.
        Assert.Equal([0f, 15f, cut, 45f], sections.Select(s => s.Start).ToArray(), new ToleranceComparer());
        // With 58 s dropped, the section from 45 s runs on to the end of the song.
        Assert.Equal(rows[^1].time + RunLimits.EndAfterLastRow, sections[^1].End, 3);
    }

    /// <summary>
    /// Times outside the song still get a section: the first for -5 s, the last for 1000 s. A
    /// shared edge such as 15 s belongs to the later one.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1)]
    [InlineData(0f, 1)]
    [InlineData(14.99f, 1)]
    [InlineData(15f, 2)]
    [InlineData(1000f, 3)]
    public void The_section_holding_a_time_is_the_last_starting_at_or_before_it(float seconds, int number)
    {
        PracticeSection[] sections = [new(1, 0f, 15f), new(2, 15f, 30f), new(3, 30f, 50f)];
        Assert.Equal(number, PracticeSections.Containing(sections, seconds).Number);
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Values that count as equal must share a hash code, so all get the same one and Equals
        /// decides.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
