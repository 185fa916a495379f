/*
 * Checks what the level builder does with song data it cannot use as given: maps without rows,
 * unusable speeds and rows with bad values. The builder cases write a small song 7001 with
 * UseContent, make a CourseRig, load the song through the shared Builder, then read its blocks and
 * the collected Errors. A map is written as rows of time, type and x, parted by semicolons. The
 * last test reads a packaged map directly and expects no error at all.
 */
using Beatweight.Data;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>Beat maps and song speeds a course cannot be laid from: each fault is said once, and the build goes on with what is sound.</summary>
public sealed class BeatMapFaultTests : EngineTest
{
    private const string MapPath = "CSV/Songs/7001";

    [Theory]
    [InlineData("")]
    [InlineData("\0")]
    [InlineData("\0\0\0\0\0\0")]
    [InlineData("\r")]
    [InlineData("\r\r\r\r")]
    [InlineData("\r\n\r\n\n")]
    [InlineData("id,time,type,pos_x\n")]
    public void A_beat_map_without_rows_is_reported_once_and_gives_an_empty_course(string file)
    {
        // UseContent lists song 7001 at a usable speed with a sound map; only the map's CSV is
        // then overwritten, so the single error must come from the map.
        string content = CourseRig.UseContent(DataDir, (7001, 8f, "1 c1 0"));
        File.WriteAllText(Path.Combine(content, MapPath + ".csv"), file);
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7001);

        Assert.Empty(CourseRig.Builder.blocks);
        Assert.Contains(MapPath, Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_song_speed_that_is_not_above_0_lays_the_course_at_the_fallback_speed_with_one_line(float speed)
    {
        CourseRig.UseContent(DataDir, (7001, speed, "1 c1 0; 2 c1 1"));
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7001);

        BlockManager b = CourseRig.Builder;
        Assert.Equal(BeatMapCheck.FallbackSpeed, b.Speed);
        // An item's z is time times speed, so rows at 1 and 2 seconds landing on 10 and 20 show
        // that the fallback speed was used for laying and not just stored.
        Assert.Equal([10f, 20f], b.blocks.Select(block => MathF.Round(block.TransPos.Z, 3)));
        string error = Assert.Single(Errors);
        Assert.Contains("CSV/song_list, song 7001", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Row numbers count from 1, and 0 means that no row is skipped. Times may repeat but not fall:
    /// of 1, 3, 2, 4 the third row goes and the 4 stays. A NaN x costs a row its place as well.
    /// </summary>
    [Theory]
    [InlineData("1 c1 0; NaN c1 0; 2 c1 0", "1 2", 2)]
    [InlineData("1 c1 0; Infinity c1 0; 2 c1 0", "1 2", 2)]
    [InlineData("-1 c1 0; 1 c1 0; 2 c1 0", "1 2", 1)]
    [InlineData("1 c1 0; 3 c1 0; 2 c1 0; 4 c1 0", "1 3 4", 3)]
    [InlineData("1 c1 0; 1 c1 1; 1 c1 -1", "1 1 1", 0)]
    [InlineData("1 c1 0; 2 c1 NaN; 3 c1 0", "1 3", 2)]
    [InlineData("5 c1 0; 4 c1 0; 3 c1 0; 6 c1 0", "5 6", 2)]
    public void Beat_map_rows_with_a_bad_time_are_skipped_with_one_line_each(string map, string times, int skippedRow)
    {
        CourseRig.UseContent(DataDir, (7001, 1f, map));
        _ = new CourseRig();

        CourseRig.Builder.LoadConfigByID(7001);

        // At speed 1 an item's z equals its row's time, so the joined positions read as the list
        // of the rows kept.
        Assert.Equal(times, string.Join(' ', CourseRig.Builder.blocks.Select(block => MathF.Round(block.TransPos.Z, 3))));
        int expected = times.Split(' ').Length;
        // Each dropped row owes one line: 5, 4, 3, 6 keeps two of its four rows, so two errors are
        // due.
        Assert.Equal(map.Split(';').Length - expected, Errors.Count());
        Assert.All(Errors, e => Assert.StartsWith("beat map " + MapPath + ", row ", e, StringComparison.Ordinal));
        if (skippedRow > 0)
            Assert.StartsWith("beat map " + MapPath + ", row " + skippedRow + ":", Errors.First(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_packaged_beat_map_is_read_without_a_line()
    {
        SongConfig[] rows = SongDataManager.Instance.ReadData(1007);
        Assert.True(rows.Length > 300);
        Assert.Empty(Errors);
    }
}
