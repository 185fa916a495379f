/*
 * Checks that the game's save survives random damage to the save file, to the preference file, or
 * to both. WriteGoodSave makes a good pair through the game's own calls and hands back their
 * contents. A case then writes its damaged copies to disk and calls Restart before it reads
 * UserDataCtrl.Instance or Prefs again. It ends by changing something, restarting and reading the
 * change back, so the next case has to put both files down afresh before it starts.
 */
using System.Text;
using System.Text.Json;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Tests.Data;
using Beatweight.Tests.Support;
using CsCheck;

namespace Beatweight.Tests.Fuzz;

/// <summary>Random damage to the save file and to the preference file: the game reads on, and a good save is never replaced by a worse one.</summary>
[StartsEarly]
public sealed class SaveFuzzTests : DataTest
{
    /// <summary>
    /// The serializer skips public fields by default, so without IncludeFields such members of
    /// UserData would keep their defaults and the expected values would be wrong.
    /// </summary>
    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    private string SavePath => DataDir + "/json/userData.json";

    [Fact]
    public void A_damaged_save_gives_way_to_the_preference_copy_which_is_never_overwritten()
    {
        (string goodText, byte[] goodFile, byte[] goodPrefs) = WriteGoodSave();

        // The number 1 is the random stream; the other tests use 2 and 3, so the three draw
        // different cases from the same seed.
        FuzzRun.Check(Damage.Gen(), 1, 1000, damages =>
        {
            byte[] damaged = Damage.Apply(goodFile, damages);
            File.WriteAllBytes(SavePath, damaged);
            File.WriteAllBytes(Prefs.FilePath, goodPrefs);
            Restart();

            UserDataCtrl save = UserDataCtrl.Instance;

            // Decoding keeps a byte order mark as a character, which the JSON parser rejects, so
            // it is cut off first.
            UserData? parsed = TryParse(Encoding.UTF8.GetString(StripBom(damaged)));
            string loaded = Describe(save._data);
            // Null means unreadable text or the bare word null: a cut to nothing followed by the
            // wrong value "null" leaves just that, and the preference copy must step in.
            if (parsed is null)
            {
                Assert.Equal(Describe(JsonSerializer.Deserialize<UserData>(goodText, ReadOptions)!), loaded);
                Assert.Contains(InfoLines, l => l.StartsWith(SavePath + ": ", StringComparison.Ordinal));
            }
            else
            {
                Assert.Equal(Describe(parsed), loaded);
            }
            // Reading never writes: the preference copy on disk is the good one still.
            Assert.Equal(goodPrefs, File.ReadAllBytes(Prefs.FilePath));
            Assert.Equal(goodText, Prefs.GetString(SavePath));
            Assert.DoesNotContain(save._data.songList, s => s is null);

            // And the next change is saved whole.
            int gold = save.AllGold;
            // Damage can leave gold near the top of int, so the expected sum is made in long and
            // clamped: 2147483647 + 7 gives 2147483647.
            save.UpdateGold(7);
            Restart();
            Assert.Equal((int)Math.Clamp(gold + 7L, int.MinValue, int.MaxValue), UserDataCtrl.Instance.AllGold);
        }, Damage.Describe);
    }

    [Fact]
    public void A_damaged_preference_file_is_reported_by_name_and_the_good_save_file_still_loads()
    {
        (string goodText, byte[] goodFile, byte[] goodPrefs) = WriteGoodSave();
        string good = Describe(JsonSerializer.Deserialize<UserData>(goodText, ReadOptions)!);

        FuzzRun.Check(Damage.Gen(), 2, 1000, damages =>
        {
            byte[] damaged = Damage.Apply(goodPrefs, damages);
            File.WriteAllBytes(SavePath, goodFile);
            File.WriteAllBytes(Prefs.FilePath, damaged);
            Restart();

            Assert.Equal(good, Describe(UserDataCtrl.Instance._data));
            // The result is dropped because damage may have changed the number and still left
            // valid JSON; the read just has to come back.
            _ = Prefs.GetInt("Sound", 1);
            if (!PrefsParse(damaged))
                Assert.Contains(Errors, e => e.Contains(Prefs.FilePath, StringComparison.Ordinal));
            Assert.All(Errors, e => Assert.Contains(Prefs.FilePath, e, StringComparison.Ordinal));

            // Stores 0 and reads with a default of 1, so a lost write shows up as 1.
            Prefs.SetInt("Sound", 0);
            Restart();
            Assert.Equal(0, Prefs.GetInt("Sound", 1));
        }, Damage.Describe);
    }

    [Fact]
    public void With_save_and_preference_copy_both_damaged_the_game_reads_on_and_saves_the_next_change_whole()
    {
        (_, byte[] goodFile, byte[] goodPrefs) = WriteGoodSave();

        FuzzRun.Check(Gen.Select(Damage.Gen(), Damage.Gen()), 3, 500, pair =>
        {
            File.WriteAllBytes(SavePath, Damage.Apply(goodFile, pair.Item1));
            File.WriteAllBytes(Prefs.FilePath, Damage.Apply(goodPrefs, pair.Item2));
            Restart();

            UserDataCtrl save = UserDataCtrl.Instance;
            save.UpdateSongData(1003, 1, 10);
            // Gold is read after the song update, so whatever that update does to it is part of
            // the expectation.
            int gold = save.AllGold;

            // Whatever was read, the next change is on disk whole.
            Restart();
            Assert.Equal((1, 10, gold), (UserDataCtrl.Instance.GetSongStar(1003), UserDataCtrl.Instance.GetSongScore(1003), UserDataCtrl.Instance.AllGold));
        }, pair => Damage.Describe(pair.Item1) + " | prefs: " + Damage.Describe(pair.Item2));
    }

    private (string Text, byte[] File, byte[] Prefs) WriteGoodSave()
    {
        UserDataCtrl save = UserDataCtrl.Instance;
        save.UpdateGold(1234);
        save.UpdateSongData(1001, 3, 900);
        save.UpdateSongData(1002, 1, 50);
        save.UpdateRetryNum();
        // Set before the three snapshots are taken, so the preference bytes hold this entry beside
        // the copy of the save.
        Prefs.SetInt("Sound", 1);
        return (Prefs.GetString(SavePath), File.ReadAllBytes(SavePath), File.ReadAllBytes(Prefs.FilePath));
    }

    private static UserData? TryParse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<UserData>(text, ReadOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Tells whether the bytes read as a map of strings: {"Sound":"1"} does, {"Sound":1} does not.
    /// A stray 0xFF inside a quoted value still passes, since decoding turns it into a replacement
    /// character.
    /// </summary>
    private static bool PrefsParse(byte[] bytes)
    {
        try
        {
            _ = JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(bytes));
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return false;
        }
    }

    private static byte[] StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    /// <summary>
    /// Turns a save into one comparable line, with songs as "1001/3/900". A missing list and null
    /// rows are left out because damaged JSON can parse to them, while the loaded save is held to
    /// have no null rows.
    /// </summary>
    private static string Describe(UserData data) =>
        $"{data.levelID} {data.goldCost} {data.celebarateCount} {data.retryCount} "
        + string.Join(' ', (data.songList ?? []).Where(s => s is not null).Select(s => $"{s.songID}/{s.starCount}/{s.scoreNum}"));
}
