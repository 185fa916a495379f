/*
 * Runs the whole game headless and follows the player's own songs through it: dropped on the
 * window, listed, played and kept in the save. Drops and keys come from a function of the frame
 * number, and the tests then read the song panel's rows, the managers and the logged errors. Some
 * tests import a song before creating the game, so that it is already on disk when the game loads.
 * Since importing works on another thread, a dropped file is awaited with StepUntil and not with a
 * fixed number of frames.
 */
using Beatweight.Analysis;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Net;
using Beatweight.Tests.Analysis;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;

namespace Beatweight.Tests.Library;

/// <summary>The player's songs in the whole game, on the headless host.</summary>
public sealed class UserMusicGameTests : EngineTest
{
    /// <summary>
    /// Late enough for the game to have started, and the frame the drop tests step to before they
    /// look at the result.
    /// </summary>
    private const int DropFrame = 5;

    /// <summary>
    /// Looked up afresh on each use. Child 0 is the head row with the import bar, status and
    /// difficulty button; the other rows follow it.
    /// </summary>
    private static Transform Content => UiRig.Element(PanelType.SongPanel, "Anchor/Scroll View/Viewport/Content").Transform;

    private static string TextOf(Transform row, string path) => row.Find(path)!.GameObject.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The file name matters: the song carries no title the list would use, so \"Pocket Song.mp3\"
    /// shows as Pocket Song.
    /// </summary>
    private string CopyOfSong(string name)
    {
        string path = Path.Combine(DataDir, name);
        File.Copy(PackagedSongs.PathOf(1001), path);
        return path;
    }

    // The analysis runs on a worker in real time while the frames run at once: give it the time.
    private static void StepUntil(TestGame game, Func<bool> condition)
    {
        // The limit is wall-clock time, because the number of frames stepped says nothing about
        // how far the worker has got.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the import did not finish in a minute");
            game.Step();
            // Gives the worker processor time between frames; without it the loop would spin
            // through frames and compete with the analysis.
            System.Threading.Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_song_dropped_on_the_window_is_analysed_with_the_bar_moving_and_ends_in_a_your_music_row()
    {
        string file = CopyOfSong("Pocket Song.mp3");
        var game = new TestGame(input: frame => frame == DropFrame ? new InputState { DroppedFiles = [file] } : default);
        game.Step(DropFrame);
        // The drop opened the song list, whose head row carries the bar.
        Assert.True(UserSongLibrary.Instance.Busy);
        ImportBar bar = Content.GetChild(0).GameObject.GetComponent<ImportBar>()!;
        var fills = new List<float>();
        // The condition is called before each step, so it also serves to record the bar's fill
        // once a frame until the import ends.
        StepUntil(game, () =>
        {
            fills.Add(bar.Shown);
            return !UserSongLibrary.Instance.Busy;
        });

        // Strictly between empty and full: a bar that jumped from 0 to 1 would fail.
        Assert.Contains(fills, f => f > 0f && f < 1f);
        Assert.Single(SongListManager.Instance.UserSongs);
        // One more frame after the import ends, before the rows are read.
        game.Step();
        // With one song added the rows run: head, the \"Your music\" heading, the song, then the
        // \"Songs\" heading.
        Assert.Equal("Your music", TextOf(Content.GetChild(1), "Text"));
        Assert.Equal("Pocket Song", TextOf(Content.GetChild(2), "SongName"));
        Assert.Equal("112 BPM", TextOf(Content.GetChild(2), "Info"));
        Assert.Equal("Songs", TextOf(Content.GetChild(3), "Text"));
        Assert.Equal("Added Pocket Song", TextOf(Content.GetChild(0), "Status"));
        Assert.DoesNotContain(Errors, e => e.StartsWith("import", StringComparison.Ordinal));
    }

    [Fact]
    public void The_song_lists_difficulty_button_goes_round_easy_normal_hard_for_the_songs_added_next()
    {
        var game = new TestGame();
        game.Step(2);
        UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);
        game.Step();
        Transform head = Content.GetChild(0);
        UiButton level = head.Find("DifficultyBtn")!.GameObject.GetComponent<UiButton>()!;
        Assert.Equal("NORMAL", TextOf(head, "DifficultyBtn/Text"));

        var seen = new List<(string Shown, ChartDifficulty Charted)>();
        for (int i = 0; i < 3; i++)
        {
            // The button starts at NORMAL, so three clicks pass through HARD and EASY and return
            // to it. Text and setting are recorded together, so one changing without the other is
            // caught.
            level.Click();
            seen.Add((TextOf(head, "DifficultyBtn/Text"), UserSongLibrary.Difficulty));
        }

        Assert.Equal([("HARD", ChartDifficulty.Hard), ("EASY", ChartDifficulty.Easy), ("NORMAL", ChartDifficulty.Normal)], seen);
    }

    [Fact]
    public void Down_from_the_head_row_focuses_the_first_rows_shown_button_not_one_folded_away()
    {
        // Down is held for frame 20 only. The panel opens after frame 5 and the game then runs 30
        // more frames, so the press falls while the list is open.
        var game = new TestGame(input: f =>
        {
            var state = new InputState();
            state.SetKey(Key.Down, f == 20);
            return state;
        });
        game.Step(5);
        UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);
        game.Step(30);

        // A free row hides its price and video buttons by scaling them to nothing; the focus takes a
        // button it shows (the practice button sits nearest above the play button).
        Assert.Contains(UiFocus.Current?.GameObject.Name, new[] { "PlayBtn", "PracticeBtn" });
        // Full scale shows that the focused button is not one of those folded to nothing.
        Assert.Equal(System.Numerics.Vector3.One, UiFocus.Current!.Transform.LocalScale);
        Assert.True(UiFocus.Ring!.GetComponent<RectTransform>()!.CanvasRect.Width > 0f);
    }

    [Fact]
    public void A_dropped_file_that_is_not_a_song_says_why_and_adds_nothing()
    {
        string file = Path.Combine(DataDir, "holiday.mp3");
        // The name has a song's extension, so the refusal has to come from the content.
        File.WriteAllBytes(file, "postcard text, no music"u8.ToArray());
        var game = new TestGame(input: frame => frame == DropFrame ? new InputState { DroppedFiles = [file] } : default);
        game.Step(DropFrame);
        StepUntil(game, () => !UserSongLibrary.Instance.Busy);
        game.Step();

        Assert.Empty(SongListManager.Instance.UserSongs);
        Assert.Contains("holiday.mp3 is not audio that can be played", TextOf(Content.GetChild(0), "Status"), StringComparison.Ordinal);
        Assert.Single(Errors, e => e.StartsWith("import: holiday.mp3", StringComparison.Ordinal));
        // A refused import may leave the folder uncreated, which counts as empty too.
        Assert.Empty(Directory.Exists(UserSongLibrary.Folder) ? Directory.GetFileSystemEntries(UserSongLibrary.Folder) : []);
    }

    [Fact]
    public void A_players_song_is_free_found_by_the_catalogue_and_its_course_is_built_from_its_own_beat_map()
    {
        UserSongRecord song = UserSongImporter.Import(CopyOfSong("mine.mp3"), UserSongLibrary.Folder, ChartDifficulty.Normal, null, out _);
        _ = new TestGame();

        SongList row = SongListManager.Instance.GetSongByID(song.Id)!;
        Assert.Equal(0, row.lockState);
        Assert.False(SongCommonData.InStreaming(song.Id));
        Assert.True(SongCache.IsLocal(song.Id));
        Assert.Equal(Path.Combine(UserSongLibrary.Folder, song.File), SongCache.LocalSongPath(song.Id));
        Assert.Equal(song.Speed, SongListManager.Instance.GetCourseSpeed(song.Id));
        // With a single song of the player's own, the next song after it is itself.
        Assert.Equal(row, SongListManager.Instance.GetNextSongByID(song.Id));
        // The player's songs are found by id but stay out of the packaged catalogue's table.
        Assert.DoesNotContain(row, SongListManager.Instance.ReadData);

        PlayerManager.Instance.GameReady(song.Id);
        // The first line of the map is its header, so the rows are one fewer than the lines.
        int rows = File.ReadAllLines(UserSongLibrary.MapPath(song.Id)).Length - 1;
        Assert.Equal(rows, SongDataManager.Instance.ReadData(song.Id).Length);
        Assert.NotEmpty(BlockManager.Instance.blocks);
        // A player's song has no entry in the packaged tables; looking for one there would log
        // such an error.
        Assert.DoesNotContain(Errors, e => e.Contains("table", StringComparison.Ordinal) || e.Contains("not in the dic", StringComparison.Ordinal));
    }

    [Fact]
    public void Stars_of_a_players_song_are_kept_in_the_save_when_it_is_imported_again_on_another_machine()
    {
        UserSongRecord first = UserSongImporter.Import(CopyOfSong("mine.mp3"), UserSongLibrary.Folder, ChartDifficulty.Normal, null, out _);
        _ = new TestGame();
        // Three stars and a score of 4200, stored under the song's id, are what must come back
        // below.
        UserDataCtrl.Instance.UpdateSongData(first.Id, 3, 4200);

        // Another machine: the save comes along, the songs do not.
        Directory.Delete(UserSongLibrary.Folder, recursive: true);
        // The world is reset and storage is pointed at the same data folder, so the second game
        // reads the first one's save.
        World.Reset();
        Storage.Configure(DataDir, RepoPaths.Assets);
        UserSongRecord again = UserSongImporter.Import(CopyOfSong("same song, new name.mp3"), UserSongLibrary.Folder, ChartDifficulty.Hard, null, out bool reused);
        _ = new TestGame();

        // The folder was deleted, so this is a real second import. The id still matches because it
        // comes from the audio and not from the file name or difficulty, and that match is what
        // ties the song to its stars.
        Assert.False(reused);
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(3, UserDataCtrl.Instance.GetSongStar(again.Id));
        Assert.Equal(4200, UserDataCtrl.Instance.GetSongScore(again.Id));
    }

    [Fact]
    public void A_damaged_record_beside_a_whole_one_is_left_out_with_one_line_naming_it_and_the_list_still_shows()
    {
        UserSongRecord whole = UserSongImporter.Import(CopyOfSong("mine.mp3"), UserSongLibrary.Folder, ChartDifficulty.Normal, null, out _);
        string damaged = Path.Combine(UserSongLibrary.Folder, (whole.Id + 1) + ".json");
        // Every occurrence of the id in the text is replaced, so the copy is consistent with its
        // new file name and the null artist is the only damage.
        File.WriteAllText(damaged, whole.ToJson().Replace(whole.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), (whole.Id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("\"artist\": \"\"", "\"artist\": null", StringComparison.Ordinal));
        // The song and its map are copied under the new id as well, so the record is left out for
        // its own damage and not for a missing file beside it.
        File.Copy(Path.Combine(UserSongLibrary.Folder, whole.File), Path.Combine(UserSongLibrary.Folder, (whole.Id + 1) + ".mp3"));
        File.Copy(UserSongImporter.MapPath(UserSongLibrary.Folder, whole.Id), UserSongImporter.MapPath(UserSongLibrary.Folder, whole.Id + 1));

        var game = new TestGame();
        game.Step(5);

        Assert.Single(SongListManager.Instance.UserSongs);
        // Exactly one line names the damaged file, even after several frames.
        Assert.Single(Errors, e => e.Contains(Path.GetFileName(damaged), StringComparison.Ordinal));
    }
}
