/*
 * Tests the song catalogue and beat map readers against a small table of four songs. The
 * constructor writes that table before a test first touches SongListManager.Instance, since the
 * managers read from what is on disk. Lookups, ordering, lock and download flags are then checked
 * against the known rows, and some tests change the user save or rewrite a beat map to see which
 * answers follow. Error lines count as part of the result of a failed lookup.
 */
using System.Text;
using System.Text.Json;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;

namespace Beatweight.Tests.Data;

public sealed class SongCatalogueTests : DataTest
{
    /// <summary>
    /// The rows differ where the tests need it: lockState takes 0, 1, 2 and 2, and isDownload is 0
    /// for 1000 and 1003 but 1 for 1001 and 1002. The empty last entry ends the file with a
    /// newline, which must not yield a fifth song.
    /// </summary>
    public SongCatalogueTests() => WriteTable("CSV/song_list", string.Join("\n",
        "id,name,goldNum,lockState,icon,author,bpm,level,speed,isDownload",
        "1000,Alpha,0,0,a,Ann,100,Easy,10,0",
        "1001,Beta,200,1,b,Ben,110,Normal,11.5,1",
        "1002,Gamma,0,2,c,Cy,120,Hard,12,1",
        "1003,Delta,0,2,d,Di,130,Hard,13,0",
        ""));

    [Theory]
    [InlineData(1000, 1001)]
    [InlineData(1002, 1003)]
    [InlineData(1003, 1000)]
    public void The_next_song_follows_catalogue_order_and_wraps_after_the_last(int song, int next)
    {
        Assert.Equal(next, SongListManager.Instance.GetNextSongByID(song)?.id);
    }

    /// <summary>
    /// Positions start at 1, which leaves 0 free to mean that the id is not in the catalogue, as
    /// for 999.
    /// </summary>
    [Theory]
    [InlineData(1000, 1)]
    [InlineData(1003, 4)]
    [InlineData(999, 0)]
    public void A_song_index_counts_from_one_in_catalogue_order(int song, int index)
    {
        Assert.Equal(index, SongListManager.Instance.GetSongIndex(song));
    }

    [Fact]
    public void The_catalogue_answers_per_song_questions()
    {
        SongListManager songs = SongListManager.Instance;

        Assert.Equal([1000, 1001, 1002, 1003], songs.ReadData.Select(s => s.id));
        Assert.Equal("Beta", songs.GetSongByID(1001)?.name);
        Assert.Equal(11.5f, songs.GetSongSpeed(1001));
        Assert.Equal(110, songs.GetSongBPM(1001));
        // The flag reads the other way round from its column: isDownload 0 answers true and 1
        // answers false.
        Assert.True(songs.GetDownLoadState(1000));
        Assert.False(songs.GetDownLoadState(1001));
        Assert.True(SongCommonData.InStreaming(1003));
        Assert.False(SongCommonData.InStreaming(1002));
        Assert.Empty(LogLines);
    }

    [Fact]
    public void A_song_not_in_the_catalogue_is_none_with_an_error_line()
    {
        SongListManager songs = SongListManager.Instance;

        Assert.Null(songs.GetSongByID(5));
        Assert.Null(songs.GetNextSongByID(5));
        Assert.False(SongCommonData.InStreaming(5));
        // One line for each of the three lookups above, so InStreaming also goes through a lookup
        // that reports the unknown id.
        Assert.Equal(["the id not in the dic", "the id not in the dic", "the id not in the dic"], Errors);
    }

    [Fact]
    public void Songs_offered_for_a_video_are_the_video_locked_ones_not_yet_unlocked()
    {
        SongListManager songs = SongListManager.Instance;
        // Taken before 1002 is unlocked and compared afterwards: it still holds both songs, so a
        // result already handed out does not shrink with the save.
        SongList[] before = songs.GetCelebrateData();

        UserDataCtrl.Instance.AddSongData(1002);

        Assert.Equal([1002, 1003], before.Select(s => s.id));
        Assert.Equal([1003], songs.GetCelebrateData().Select(s => s.id));
        // Each call has to build its own array, so one caller cannot disturb another's.
        Assert.NotSame(songs.GetCelebrateData(), songs.GetCelebrateData());

        UserDataCtrl.Instance.AddSongData(1003);
        Assert.Empty(songs.GetCelebrateData());
    }

    [Fact]
    public void A_beat_map_is_read_afresh_every_time_in_file_order()
    {
        // The ids run 3, 1, 2 so that sorting by id would show.
        WriteTable("CSV/Songs/1001", "id,time,type,pos_x\n3,0.5,d5,0\n1,1,c1,-1\n2,1.5,d6,0\n");
        SongDataManager maps = SongDataManager.Instance;

        SongConfig[] first = maps.ReadData(1001);
        WriteTable("CSV/Songs/1001", "id,time,type,pos_x\n1,2,c4,1\n");
        SongConfig[] second = maps.ReadData(1001);

        Assert.Equal([(3, "d5"), (1, "c1"), (2, "d6")], first.Select(r => (r.id, r.type)));
        Assert.Equal([(1, "c4")], second.Select(r => (r.id, r.type)));
        Assert.Empty(LogLines);
    }

    [Fact]
    public void Reading_the_catalogue_writes_it_to_the_trace()
    {
        var trace = new StringBuilder();
        // The trace must be open before the first use of Instance, because the catalogue event is
        // written while the catalogue is being read.
        Trace.Open(new StringWriter(trace));

        _ = SongListManager.Instance;
        Trace.Close();

        using JsonDocument line = JsonDocument.Parse(Assert.Single(trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        JsonElement root = line.RootElement;
        Assert.Equal("catalogue", root.GetProperty("event").GetString());
        Assert.Equal(4, root.GetProperty("count").GetInt32());
        JsonElement beta = root.GetProperty("songs")[1];
        // Four of the ten columns reach the trace, in this order.
        Assert.Equal(
            ["id", "name", "lockState", "isDownload"],
            beta.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1001, "Beta", 1, 1), (beta.GetProperty("id").GetInt32(), beta.GetProperty("name").GetString(), beta.GetProperty("lockState").GetInt32(), beta.GetProperty("isDownload").GetInt32()));
    }

    [Fact]
    public void The_level_builder_holds_both_song_managers()
    {
        BlockManager builder = BlockManager.Instance;

        Assert.Same(SongListManager.Instance, builder.songListManger);
        Assert.Same(SongDataManager.Instance, builder.songDataManager);
        Assert.Equal(4, builder.songListManger.ReadData.Length);
    }
}
