/*
 * Reads the real catalogue, beat maps and MP3 files from the assets folder and holds them to the
 * rules that the game's content must keep. Catalogue-wide tests compare songs with each other,
 * while the theories run once per song id taken from the catalogue, so a new row is covered
 * without touching the tests. LevelSolver plays the maps to prove that levels can be won and to
 * measure what a run earns.
 */
using Beatweight.Data;
using Beatweight.Rules;

namespace Beatweight.Tests.Songs;

/// <summary>The shipped songs: catalogue, beat maps and music files agree, and every level can be finished.</summary>
public sealed class PackagedSongsTests
{
    /// <summary>
    /// The item codes, the span starts and the span ends together, plus c5, which is in none of
    /// those lists and so is left out of the spacing and span checks.
    /// </summary>
    private static readonly string[] AllCodes =
        ["c1", "c2", "c3", "c4", "c5", "c11", "c22", "c33", "d1", "d2", "d3", "d4", "d5", "d6", "d7", "d8", "d33", "d44"];

    private static readonly string[] ItemCodes = ["c1", "c2", "c3", "c4", "c11", "c22", "c33"];
    /// <summary>
    /// Starts and ends pair by position, so both arrays must keep the same order: d5 and d6 share
    /// index 2, d33 and d44 index 4.
    /// </summary>
    private static readonly string[] SpanStarts = ["d1", "d3", "d5", "d7", "d33"];
    private static readonly string[] SpanEnds = ["d2", "d4", "d6", "d8", "d44"];
    private static readonly string[] Levels = ["easy", "normal", "hard", "expert"];

    /// <summary>
    /// Parses the catalogue again on each access, so tests that use it repeatedly take a local
    /// copy.
    /// </summary>
    private static List<SongList> Songs => SongsTestCsv.Catalogue(PackagedContent.CataloguePath);

    public static TheoryData<int> SongIds
    {
        get
        {
            var ids = new TheoryData<int>();
            foreach (SongList song in Songs)
                ids.Add(song.id);
            return ids;
        }
    }

    /// <summary>
    /// Single throws when an id is missing or appears twice.
    /// </summary>
    private static SongList Song(int id) => Songs.Single(s => s.id == id);

    private static List<SongConfig> Map(int id) => SongsTestCsv.BeatMap(PackagedContent.BeatMapPath(id));

    [Fact]
    public void Catalogue_offers_free_gold_and_video_songs_packaged_and_served()
    {
        Assert.Equal(["id", "name", "goldNum", "lockState", "icon", "author", "bpm", "level", "speed", "isDownload"],
            SongsTestCsv.Header(PackagedContent.CataloguePath));
        List<SongList> songs = Songs;

        Assert.True(songs.Count >= 8, $"{songs.Count} songs");
        // Ids run without gaps from 1000 in file order, which makes song 1001 the second row.
        Assert.Equal(Enumerable.Range(1000, songs.Count), songs.Select(s => s.id));
        SongList first = Song(1001);
        Assert.Equal((0, 0), (first.isDownload, first.lockState));
        Assert.True(songs.Count(s => s.lockState == 0) >= 2);
        Assert.True(songs.Count(s => s.lockState == 1 && s.goldNum > 0) >= 2);
        Assert.True(songs.Count(s => s.lockState == 2) >= 2);
        Assert.True(songs.Count(s => s.isDownload == 1) >= 3);
        Assert.All(songs, s =>
        {
            Assert.Equal($"song_{s.id}", s.icon);
            Assert.Contains(s.level, Levels);
            Assert.False(string.IsNullOrWhiteSpace(s.name));
            Assert.False(string.IsNullOrWhiteSpace(s.author));
            Assert.InRange(s.speed, 8f, 14f);
            Assert.InRange(s.bpm, 60, 200);
            // Only lockState 1 may carry a price; for the others goldNum must be zero.
            Assert.True(s.lockState == 1 || s.goldNum == 0, $"{s.id} has a price but is not sold for gold");
        });
    }

    [Fact]
    public void Gold_prices_are_a_few_runs_of_the_level_before()
    {
        List<SongList> songs = Songs;
        // Starts at 1 because a price is measured against the song before it, and the first song
        // has none.
        for (int i = 1; i < songs.Count; i++)
        {
            if (songs[i].lockState != 1)
                continue;
            int perRun = LevelSolver.Solve(Map(songs[i - 1].id), songs[i - 1].speed, LevelSolverOptions.Pilot).Money;
            // If the solver earns 50 on the previous level, the price must lie between 50 and 200,
            // both included.
            Assert.InRange(songs[i].goldNum, perRun, 4 * perRun);
        }
    }

    [Fact]
    public void Difficulty_grows_along_the_catalogue()
    {
        List<SongList> songs = Songs;
        // Comparing a sequence with its sorted self checks that it never falls; equal neighbours
        // are allowed.
        Assert.Equal(songs.Select(s => s.speed).Order(), songs.Select(s => s.speed));
        Assert.Equal(songs.Select(s => Array.IndexOf(Levels, s.level)).Order(), songs.Select(s => Array.IndexOf(Levels, s.level)));

        // Items per second up to the last row, whose time stands for the length of the level.
        // Doors count as two items, spans as none.
        double Density(SongList s)
        {
            List<SongConfig> map = Map(s.id);
            return map.Count(r => ItemCodes.Contains(r.type)) / map[^1].time;
        }
        Assert.True(Density(songs[^1]) > 1.5 * Density(songs[0]), "the last level is not much busier than the first");
    }

    [Fact]
    public void Every_beat_map_code_appears_somewhere_in_the_catalogue()
    {
        var used = Songs.SelectMany(s => Map(s.id)).Select(r => r.type).ToHashSet();

        // Set equality works both ways: it fails on a code no map uses and on a code missing from
        // the list.
        Assert.Equal(AllCodes.Order(), used.Order());
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Song_has_its_beat_map_music_and_preview(int id)
    {
        SongList song = Song(id);
        string music = song.isDownload == 0 ? PackagedContent.PackagedMusicPath(id) : PackagedContent.ServedMusicPath(id);
        // The music must exist in exactly one place, so the path for the other kind of song is
        // checked to be absent.
        string elsewhere = song.isDownload == 0 ? PackagedContent.ServedMusicPath(id) : PackagedContent.PackagedMusicPath(id);

        Assert.True(File.Exists(PackagedContent.BeatMapPath(id)), "beat map");
        Assert.True(File.Exists(music), music);
        Assert.False(File.Exists(elsewhere), $"{elsewhere} should not exist");
        Assert.InRange(Mp3Seconds(music), 60, 180);
        Assert.InRange(Mp3Seconds(PackagedContent.PreviewPath(id)), 19.5, 20.5);
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Beat_map_rows_are_in_time_order_with_unique_ids_and_room_between_moments(int id)
    {
        string text = File.ReadAllText(PackagedContent.BeatMapPath(id));
        Assert.DoesNotContain('\r', text);
        Assert.Equal(["id", "time", "type", "pos_x"], SongsTestCsv.Header(PackagedContent.BeatMapPath(id)));
        List<SongConfig> map = Map(id);

        Assert.Equal(map.Count, map.Select(r => r.id).Distinct().Count());
        // Other tests rely on this order when they take the last row as the end of the level or
        // walk spans and doors in sequence.
        Assert.Equal(map.Select(r => r.time).Order(), map.Select(r => r.time));
        Assert.All(map, r => Assert.Contains(r.type, AllCodes));

        // Items met at different moments leave the player a quarter second to change lanes.
        var moments = map.Where(r => ItemCodes.Contains(r.type)).Select(r => r.time).Distinct().ToList();
        // Distinct has merged items that share a time, such as a pair of doors, into one moment.
        // The limit is just under 0.25 to allow for float rounding.
        for (int i = 1; i < moments.Count; i++)
            Assert.True(moments[i] - moments[i - 1] >= 0.249f, $"items at {moments[i - 1]} and {moments[i]}");
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Spans_open_and_close_in_turn_and_keep_items_off_their_edges(int id)
    {
        List<SongConfig> map = Map(id);
        // Holds the one span now open, or null between spans; spans may not nest or overlap.
        SongConfig? open = null;
        var spans = new List<(float Start, float End)>();
        foreach (SongConfig row in map)
        {
            if (SpanStarts.Contains(row.type))
            {
                Assert.True(open is null, $"{row.type} at {row.time} opens inside {open?.type} at {open?.time}");
                open = row;
            }
            else if (SpanEnds.Contains(row.type))
            {
                Assert.True(open is not null, $"{row.type} at {row.time} closes nothing");
                // The end must match its own start: d1 closed by d4 gives indexes 0 and 1 and
                // fails.
                Assert.Equal(Array.IndexOf(SpanStarts, open!.type), Array.IndexOf(SpanEnds, row.type));
                spans.Add((open.time, row.time));
                open = null;
            }
        }
        // A span still open after the last row was never closed.
        Assert.Null(open);

        foreach (SongConfig item in map.Where(r => ItemCodes.Contains(r.type)))
        {
            foreach ((float start, float end) in spans)
            {
                // Only the edges are kept clear, not the inside: for a span 10..12, items at 10.25
                // and 11 pass, while one at 12.1 fails.
                Assert.True(Math.Abs(item.time - start) >= 0.25f && Math.Abs(item.time - end) >= 0.25f,
                    $"{item.type} at {item.time} is on the edge of the span {start}..{end}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Doors_come_in_side_by_side_green_and_red_pairs(int id)
    {
        var doors = Map(id).Where(r => r.type is "c11" or "c22").ToList();

        Assert.True(doors.Count % 2 == 0, "a door without its pair");
        // Takes doors two by two in file order, so the partners must be neighbours among the door
        // rows.
        for (int i = 0; i < doors.Count; i += 2)
        {
            (SongConfig a, SongConfig b) = (doors[i], doors[i + 1]);
            Assert.Equal(a.time, b.time);
            Assert.Equal(["c11", "c22"], new[] { a.type, b.type }.Order());
            // The two doors mirror each other about the centre, such as -1.5 and 1.5; the next
            // check rules out both standing at 0.
            Assert.Equal(0f, a.pos_x + b.pos_x);
            Assert.NotEqual(0f, a.pos_x);
        }
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Level_ends_a_little_before_the_music(int id)
    {
        SongList song = Song(id);
        string music = song.isDownload == 0 ? PackagedContent.PackagedMusicPath(id) : PackagedContent.ServedMusicPath(id);

        // Time from the last beat map row to the end of the music; a negative value would mean the
        // level outlasts its song.
        double left = Mp3Seconds(music) - Map(id)[^1].time;

        Assert.InRange(left, 1.0, 2.5);
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Solver_finishes_the_level_with_three_stars(int id)
    {
        List<SongConfig> map = Map(id);

        // Uses the same Pilot options as the gold price test, so both judge the level by the same
        // kind of run.
        LevelSolverResult result = LevelSolver.Solve(map, Song(id).speed, LevelSolverOptions.Pilot);

        Assert.True(result.Survives, result.ToString());
        Assert.Equal(3, result.Stars);
        Assert.NotEmpty(result.Path);
        Assert.True(result.Money > 0);
    }

    /// <summary>
    /// Turns a null from the reader into an exception naming the file, so an unreadable file is not
    /// mistaken for one of the wrong length.
    /// </summary>
    private static double Mp3Seconds(string path) => (Mp3Info.Read(path) ?? throw new InvalidDataException(path + " is no MP3")).DurationMs / 1000;
}
