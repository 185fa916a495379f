/*
 * Runs the game as real processes against one data folder and judges them from outside, by exit
 * code, console output, trace files and the files left on disk. One test lets many games compete
 * for the folder and adds up what they report winning against what was saved. The others plant
 * leftovers or block the save folder before starting a game, then check how it copes. Each test
 * works in a temporary folder of its own, with traces kept beside the data folder, not inside it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Threading;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

/// <summary>
/// Games started side by side on one data folder, as separate processes: none loses another's
/// progress, a refused one says so and exits non-zero, and no save fails unseen.
/// </summary>
public sealed partial class SharedDataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-shared-").FullName;

    /// <summary>
    /// Only a path: nothing creates the folder here, so a test that plants files must create it
    /// first.
    /// </summary>
    private string Data => Path.Combine(folder, "data");

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test; other exceptions still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task Eight_games_three_rounds_on_one_folder_keep_every_win_or_are_refused_out_loud()
    {
        int expectedGold = 0;
        var wonSongs = new HashSet<int>();
        int refused = 0;
        for (int round = 0; round < 3; round++)
        {
            // Select is lazy, so the ToList at the end is what starts all eight games before the
            // first is awaited. Without it they would run one after another and never compete.
            var games = Enumerable.Range(0, 8).Select(game =>
            {
                int song = game % 2 == 0 ? 1000 : 1001;
                // One trace per game and round, so that the processes do not write over each
                // other's.
                string trace = Path.Combine(folder, $"r{round}g{game}.jsonl");
                return (Song: song, Trace: trace, Run: Task.Run(() => GameProcess.Run(
                    ["simulate", "--song", song.ToString(CultureInfo.InvariantCulture), "--input", "auto", "--data-dir", Data, "--trace", trace], timeoutSeconds: 240)));
            }).ToList();
            foreach ((int song, string trace, Task<(int Code, string Output)> run) in games)
            {
                (int code, string output) = await run;
                // Exit code 1 is accepted only as a refusal that names the folder. Such a game
                // adds nothing to the expected gold, and any other non-zero code fails the test.
                if (code == 1)
                {
                    Assert.Contains("another game is using the data folder " + Data, output, StringComparison.Ordinal);
                    refused++;
                    continue;
                }
                Assert.True(code == 0, output);
                Match summary = SummaryLine().Match(output);
                Assert.True(summary.Success, output);
                Assert.Equal("won", summary.Groups["outcome"].Value);
                expectedGold += int.Parse(summary.Groups["money"].Value, CultureInfo.InvariantCulture);
                wonSongs.Add(song);
                List<JsonElement> saves = [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "save")];
                Assert.NotEmpty(saves);
                Assert.All(saves, s => Assert.True(s.GetProperty("written").GetBoolean(), output));
            }
        }

        using JsonDocument save = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "json", "userData.json")));
        // The saved total must equal the sum over all winning games: wins of 40 and 60 must leave
        // 100. A game that saved over another's progress from a stale copy would leave less.
        Assert.Equal(expectedGold, save.RootElement.GetProperty("goldCost").GetInt32());
        foreach (int song in wonSongs)
        {
            // Single also fails on a duplicate, so a song won several times must still have
            // exactly one record.
            JsonElement record = save.RootElement.GetProperty("songList").EnumerateArray().Single(s => s.GetProperty("songID").GetInt32() == song);
            Assert.Equal(3, record.GetProperty("starCount").GetInt32());
        }
        Assert.NotEmpty(wonSongs);
        // Three rounds of eight make 24 games; at most 21 refusals means at least three got
        // through and won.
        Assert.InRange(refused, 0, 21);
        Assert.Empty(Directory.GetFiles(Data, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void What_killed_games_left_half_written_is_gone_after_the_next_start()
    {
        // What a game killed mid-write leaves: a save's, the preferences', a download's and an import's temporary files.
        string[] leftovers =
        [
            "json/userData.json.k2j4h6g8.d0s.tmp",
            "prefs.json.m1n2b3v4.c5x.tmp",
            "mp3/.1003.mp3.p0o9i8u7.y6t.part",
            "audition/.1003r.mp3.p0o9i8u7.y6t.part",
            "user-songs/.1000000042.mp3.l1k2j3h4.g5f.part",
            "user-songs/.1000000042.csv.l1k2j3h4.g5f.part",
        ];
        foreach (string file in leftovers)
        {
            string path = Path.Combine(Data, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, new byte[4096]);
        }
        // And an import killed for real, wherever it had got to.
        string song = Path.Combine(folder, "Mine.mp3");
        // The source lies outside the data folder, so the import has to write its own copy there.
        File.Copy(PackagedSongsPath(1001), song);
        KillDuringImport(song);

        (int code, string output) = GameProcess.Run(["simulate", "--frames", "5", "--data-dir", Data]);

        Assert.True(code == 0, output);
        // Looks for the two temporary suffixes only; finished files may stay.
        string[] left = [.. Directory.GetFiles(Data, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".part", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal))];
        Assert.Empty(left);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_on_screen_once_and_the_run_plays_on()
    {
        // A file where the save's folder belongs: no save can be written, whoever runs the game.
        Directory.CreateDirectory(Data);
        // Creating a folder fails where a file already has its name, so this blocks saving without
        // relying on permissions.
        File.WriteAllText(Path.Combine(Data, "json"), "in the way");
        string trace = Path.Combine(folder, "t.jsonl");

        (int code, string output) = GameProcess.Run(["simulate", "--song", "1000", "--input", "auto", "--data-dir", Data, "--trace", trace]);

        Assert.True(code == 0, output);
        Assert.Contains(": won,", output, StringComparison.Ordinal);
        List<JsonElement> events = [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "save" && !e.GetProperty("written").GetBoolean());
        // Single requires exactly one notice in the whole trace, however many saves failed.
        JsonElement notice = Assert.Single(events, e => e.GetProperty("event").GetString() == "notice");
        Assert.StartsWith("Progress is not being saved: ", notice.GetProperty("text").GetString(), StringComparison.Ordinal);
    }

    private static string PackagedSongsPath(int song) => Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", song + ".mp3");

    /// <summary>
    /// Starts a real import and kills it as soon as something appears in user-songs. If the import
    /// ends first there is nothing to kill, and the test rests on the planted files. It waits for
    /// the process to exit, so the next game does not start beside a dying one.
    /// </summary>
    private void KillDuringImport(string song)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "beatweight.dll"), "import", song, "--data-dir", Data])
            start.ArgumentList.Add(arg);
        using Process import = Process.Start(start)!;
        // Until the import writes its first file, or a few seconds.
        var clock = Stopwatch.StartNew();
        string songs = Path.Combine(Data, "user-songs");
        // Polls every millisecond to catch the import early, for 20 seconds at most. Exists is
        // asked first because enumerating a missing folder throws.
        while (clock.Elapsed.TotalSeconds < 20 && !import.HasExited && !(Directory.Exists(songs) && Directory.EnumerateFileSystemEntries(songs).Any()))
            Thread.Sleep(1);
        if (!import.HasExited)
            import.Kill();
        import.WaitForExit();
    }

    /// <summary>
    /// From "beatweight: song 1000 Title: won, 3 stars, score 120, money 45" it takes outcome "won"
    /// and money "45"; text between the outcome and the comma is skipped.
    /// </summary>
    [GeneratedRegex(@"beatweight: song \d+ [^:]*: (?<outcome>\w+)[^,]*, \d+ stars, score \d+, money (?<money>\d+)")]
    private static partial Regex SummaryLine();
}
