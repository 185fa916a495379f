/*
 * Checks how UserDataCtrl saves and loads the player's progress. Every change is written to a JSON
 * file and copied as text into Prefs under the file's path; loading tries the file, then the copy,
 * then defaults. Tests change data through the singleton, damage files or block writes, then call
 * Restart so that the next Instance has to read from disk again. The static hooks on JsonDataTool
 * and Prefs let a test stop a write midway or choose the temporary file's name.
 */
using System.Text;
using System.Text.Json;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.Tests.Data;

public sealed class UserSaveTests : DataTest
{
    /// <summary>
    /// Built with plain slashes because the same string must equal filePath and also serves as the
    /// preference key.
    /// </summary>
    private string SavePath => DataDir + "/json/userData.json";

    [Fact]
    public void First_start_writes_a_default_save_and_its_preference_copy()
    {
        Assert.False(Directory.Exists(DataDir + "/json"));

        UserDataCtrl save = UserDataCtrl.Instance;

        Assert.Equal(SavePath, save.filePath);
        byte[] bytes = File.ReadAllBytes(SavePath);
        // The file starts with the UTF-8 byte order mark. It is cut off before parsing, and the
        // preference copy compared below does not carry it.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        string text = Encoding.UTF8.GetString(bytes[3..]);
        // Two braces and five keys, one per line with the empty list kept on its own key's line,
        // and no line break at the end.
        Assert.Equal(7, text.Split('\n').Length);
        using JsonDocument json = JsonDocument.Parse(text);
        // Properties are listed in file order, so this fixes the order as well as the names. The
        // spelling of celebarateCount is part of the saved format: changing it would make existing
        // saves lose that count.
        Assert.Equal(
            [("levelID", "0"), ("goldCost", "0"), ("songList", "[]"), ("celebarateCount", "0"), ("retryCount", "0")],
            json.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())));
        Assert.Equal(text, Prefs.GetString(SavePath));
        Assert.Empty(LogLines);
    }

    [Fact]
    public void A_song_record_is_saved_with_its_keys_in_order()
    {
        UserDataCtrl.Instance.UpdateSongData(1001, 2, 300);

        using JsonDocument json = JsonDocument.Parse(File.ReadAllText(SavePath));
        JsonElement song = Assert.Single(json.RootElement.GetProperty("songList").EnumerateArray());
        Assert.Equal(
            [("songID", 1001), ("starCount", 2), ("scoreNum", 300)],
            song.EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
    }

    /// <summary>
    /// Each row gives two plays and then the expected record. In the second row, 3 stars with 100
    /// points followed by 1 star with 500 leaves 3 and 500, a pair that neither play reached by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(2, 300, 3, 250, 3, 300)]
    [InlineData(3, 100, 1, 500, 3, 500)]
    [InlineData(1, 50, 1, 50, 1, 50)]
    [InlineData(2, 80, 0, 0, 2, 80)]
    public void A_song_keeps_its_best_stars_and_its_best_score_separately(int stars1, int score1, int stars2, int score2, int stars, int score)
    {
        UserDataCtrl save = UserDataCtrl.Instance;

        save.UpdateSongData(1001, stars1, score1);
        save.UpdateSongData(1001, stars2, score2);

        Assert.Equal((stars, score), (save.GetSongStar(1001), save.GetSongScore(1001)));
        Assert.Single(save._data.songList);
    }

    [Fact]
    public void A_song_without_a_record_has_none_until_added_or_played()
    {
        UserDataCtrl save = UserDataCtrl.Instance;

        // A missing record reads as -1, which keeps it distinct from a song that was added but not
        // yet played, with 0 stars and 0 points.
        Assert.Equal((false, -1, -1), (save.HasSong(1001), save.GetSongStar(1001), save.GetSongScore(1001)));
        save.AddSongData(1001);
        // Adding twice must not make a second record; the list of ids at the end would show it.
        save.AddSongData(1001);
        Assert.Equal((true, 0, 0), (save.HasSong(1001), save.GetSongStar(1001), save.GetSongScore(1001)));
        save.UpdateSongData(1002, 1, 50);
        Assert.Equal((1, 50), (save.GetSongStar(1002), save.GetSongScore(1002)));
        Assert.Equal([1001, 1002], save._data.songList.Select(s => s.songID));
    }

    [Fact]
    public void Gold_has_no_lower_bound_of_its_own()
    {
        UserDataCtrl save = UserDataCtrl.Instance;

        save.UpdateGold(20);
        save.UpdateGold(-30);

        Assert.Equal(-10, save.AllGold);
    }

    [Fact]
    public void Every_change_is_on_disk_when_the_game_starts_again()
    {
        UserDataCtrl save = UserDataCtrl.Instance;
        save.UpdateGold(45);
        save.AddSongData(1001);
        save.UpdateSongData(1002, 3, 900);
        save.UpdateCelebrateNum();
        save.UpdateCelebrateNum();
        save.UpdateRetryNum();

        // No save call comes before this, so the values read afterwards prove that each update
        // wrote itself to disk.
        Restart();
        save = UserDataCtrl.Instance;

        Assert.Equal((45, 2, 1), (save.AllGold, save.CelebrateCount, save.RetryCount));
        Assert.Equal([(1001, 0, 0), (1002, 3, 900)], save._data.songList.Select(s => (s.songID, s.starCount, s.scoreNum)));
        Assert.Empty(LogLines);
    }

    /// <summary>
    /// The stars column tells two cases apart: 0 when the song has a record without a starCount, -1
    /// when there is no record at all. A null songList counts as an empty one.
    /// </summary>
    [Theory]
    [InlineData("{\"goldCost\": 7, \"songList\": [{\"songID\": 1001}]}", 7, 0)]
    [InlineData("{\"retryCount\": 2}", 0, -1)]
    [InlineData("{\"goldCost\": 3, \"songList\": null}", 3, -1)]
    [InlineData("{}", 0, -1)]
    public void Keys_missing_from_the_save_take_their_defaults(string file, int gold, int stars)
    {
        Directory.CreateDirectory(DataDir + "/json");
        File.WriteAllText(SavePath, file);

        UserDataCtrl save = UserDataCtrl.Instance;

        Assert.Equal((gold, stars), (save.AllGold, save.GetSongStar(1001)));
        // Missing keys are not treated as damage, so nothing is logged.
        Assert.Empty(LogLines);
    }

    [Fact]
    public void A_save_cut_in_the_middle_gives_way_to_the_last_complete_write()
    {
        UserDataCtrl save = UserDataCtrl.Instance;
        save.UpdateGold(40);
        save.UpdateSongData(1001, 2, 300);
        // Taken before the file is cut, as it is both the source of the recovery and part of the
        // expected log text.
        string complete = Prefs.GetString(SavePath);
        byte[] bytes = File.ReadAllBytes(SavePath);
        File.WriteAllBytes(SavePath, bytes[..(bytes.Length / 2)]);
        string cut = File.ReadAllText(SavePath, Encoding.UTF8);

        Restart();
        save = UserDataCtrl.Instance;

        Assert.Equal((40, 2, 300), (save.AllGold, save.GetSongStar(1001), save.GetSongScore(1001)));
        Assert.Empty(Errors);
        List<string> info = [.. InfoLines];
        Assert.Equal(2, info.Count);
        // Only the fixed marker is spelled out; whatever stands before it is the parser's message,
        // whose wording the test does not depend on. Both log lines must start with that same
        // message.
        string error = info[0][..info[0].IndexOf(" 错误的字符串解析 :\n", StringComparison.Ordinal)];
        Assert.NotEmpty(error);
        Assert.Equal(error + " 错误的字符串解析 :\n" + cut, info[0]);
        Assert.Equal(error + " PlayerPrefs  解析 :\n" + complete, info[1]);
    }

    [Fact]
    public void A_cut_save_without_a_preference_copy_starts_from_defaults()
    {
        UserDataCtrl.Instance.UpdateGold(40);
        File.WriteAllText(SavePath, "{\"goldCost\": 4");
        // Removes the whole preference store, so neither source can be read after the restart.
        File.Delete(Prefs.FilePath);

        Restart();

        // The 4 that can still be read in the cut text is not salvaged: a file that fails to parse
        // is dropped as a whole.
        Assert.Equal(0, UserDataCtrl.Instance.AllGold);
        Assert.Equal(2, InfoLines.Count());
        Assert.EndsWith(" PlayerPrefs  解析 :\n", InfoLines.Last());
    }

    [Fact]
    public void A_crash_between_writing_the_new_save_and_putting_it_in_place_leaves_the_old_save_whole()
    {
        UserDataCtrl.Instance.UpdateGold(25);
        byte[] before = File.ReadAllBytes(SavePath);
        // The hook runs once the temporary file is written but before it replaces the save, which
        // is where a killed game would do the most harm to a save written in place.
        JsonDataTool.afterTempWrite = _ => throw new GameDied();

        Assert.Throws<GameDied>(() => UserDataCtrl.Instance.UpdateGold(100));

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        string leftover = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "userData.json.*.tmp"));
        // 25 + 100: the new data did reach the temporary file, and only the replacement was
        // missed.
        Assert.Contains("\"goldCost\": 125", File.ReadAllText(leftover));
        Restart();
        // Loading reads the save itself and ignores the leftover.
        Assert.Equal(25, UserDataCtrl.Instance.AllGold);
        Assert.Empty(LogLines);

        // The next write goes through and replaces the leftover.
        UserDataCtrl.Instance.UpdateGold(1);
        Restart();
        Assert.Equal(26, UserDataCtrl.Instance.AllGold);
    }

    [Fact]
    public void A_save_that_cannot_be_written_logs_an_error_and_still_updates_the_preference_copy()
    {
        // A folder where the save file belongs: nothing can be written over it.
        Directory.CreateDirectory(SavePath);
        UserDataCtrl save = UserDataCtrl.Instance;
        // Drops what loading logged about the folder, so the single error counted below belongs to
        // the update.
        LogLines.Clear();

        save.UpdateGold(5);

        Assert.Equal(5, save.AllGold);
        Assert.Single(Errors);
        // The copy is written even when the file fails, so the change still has a place to be
        // recovered from.
        Assert.Contains("\"goldCost\": 5", Prefs.GetString(SavePath));
    }

    /// <summary>
    /// The word folder is a signal to put a directory at the save path; the other values are
    /// written as the file's content. They include valid JSON that is no record, such as null or a
    /// list, and a record with a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("null")]
    [InlineData("  null \n")]
    [InlineData("[]")]
    [InlineData("\"a text\"")]
    [InlineData("{\"goldCost\": \"many\"}")]
    [InlineData("")]
    public void A_save_that_is_a_folder_or_no_record_gives_way_to_the_preference_copy_which_stays(string damage)
    {
        UserDataCtrl save = UserDataCtrl.Instance;
        save.UpdateGold(40);
        save.UpdateSongData(1001, 2, 300);
        string copy = Prefs.GetString(SavePath);
        File.Delete(SavePath);
        if (damage == "folder")
            Directory.CreateDirectory(SavePath);
        else
            File.WriteAllText(SavePath, damage);

        Restart();
        save = UserDataCtrl.Instance;

        Assert.Equal((40, 2, 300), (save.AllGold, save.GetSongStar(1001), save.GetSongScore(1001)));
        // Loading must not write defaults over the copy, since it is the only good data left. The
        // second restart below checks that this also holds when loading is repeated.
        Assert.Equal(copy, Prefs.GetString(SavePath));
        Assert.All(InfoLines, line => Assert.StartsWith(SavePath + ": ", line, StringComparison.Ordinal));
        Restart();
        Assert.Equal(copy, Prefs.GetString(SavePath));
    }

    [Fact]
    public void A_full_disk_leaves_the_old_save_whole_and_no_temporary_file_behind()
    {
        UserDataCtrl save = UserDataCtrl.Instance;
        save.UpdateGold(25);
        byte[] before = File.ReadAllBytes(SavePath);
        // Every write into /dev/full fails as on a full disk.
        File.CreateSymbolicLink(SavePath + ".tmp", "/dev/full");
        // Temporary names normally vary, so the name is fixed here to make the write land on the
        // link made above.
        JsonDataTool.temporaryPathFor = path => path + ".tmp";
        LogLines.Clear();

        save.UpdateGold(5);

        // Memory and the preference copy move on to 30 while the file stays at 25.
        Assert.Equal(30, save.AllGold);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The failed write has to remove its temporary entry, here the link, and leave the save
        // alone in its folder.
        Assert.Equal(["userData.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(SavePath)!).Select(Path.GetFileName));
        Assert.Contains(SavePath, Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Contains("\"goldCost\": 30", Prefs.GetString(SavePath));
    }

    [Fact]
    public void A_full_disk_under_the_preference_store_leaves_no_temporary_file_and_names_the_store()
    {
        Prefs.SetInt("Sound", 1);
        Directory.CreateDirectory(DataDir);
        File.CreateSymbolicLink(Prefs.FilePath + ".tmp", "/dev/full");
        // Prefs has a hook of its own, separate from the one on JsonDataTool used for the save
        // file.
        Prefs.temporaryPathFor = path => path + ".tmp";

        Prefs.SetInt("Sound", 0);

        Assert.False(File.Exists(Prefs.FilePath + ".tmp") || Directory.GetFileSystemEntries(DataDir, "prefs.json*.tmp").Length > 0);
        Assert.Contains(Prefs.FilePath, Assert.Single(Errors), StringComparison.Ordinal);
        Restart();
        // The failed write left the earlier store in place, so the restart reads the first value,
        // 1, and not 0.
        Assert.Equal(1, Prefs.GetInt("Sound"));
    }

    /// <summary>
    /// In the first row, 5 below the maximum plus 10 would wrap to a negative balance in plain int
    /// arithmetic; the sum stops at the maximum instead. The third row shows that a balance at the
    /// limit can still go down.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    [InlineData(1_000_000, 2_000_000, 3_000_000)]
    public void Gold_stops_at_the_ends_of_its_range_instead_of_wrapping(int start, int added, int balance)
    {
        UserDataCtrl save = UserDataCtrl.Instance;
        // A new save holds 0 gold, so adding start sets the balance to exactly that value.
        save.UpdateGold(start);

        save.UpdateGold(added);

        Assert.Equal(balance, save.AllGold);
        // The extreme values must also survive being written to JSON and read back.
        Restart();
        Assert.Equal(balance, UserDataCtrl.Instance.AllGold);
    }

    [Fact]
    public void A_folder_is_flushed_after_a_rename_and_a_missing_one_is_told_apart()
    {
        Assert.True(DurableFile.SyncFolder(DataDir));
        // A missing folder is reported by the return value and not by an exception.
        Assert.False(DurableFile.SyncFolder(Path.Combine(DataDir, "none")));
    }

    /// <summary>
    /// A type of its own, so that no real file error can pass for the simulated crash in
    /// Assert.Throws, which wants the exact type.
    /// </summary>
    private sealed class GameDied : Exception
    {
    }
}
