/*
 * Checks the CSV tables in the repository's own assets instead of tables written by a test. The
 * catalogue is read through SongListManager and every beat map through SongDataManager, and the
 * log lines of the base class show whether a read went wrong. The catalogue and the map folder are
 * compared from both sides: each song needs a file, and each file needs a name that is a plain
 * song id. The last test runs one game frame and counts the catalogue events in the trace.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Data;

/// <summary>The catalogue and beat maps that ship with the game read without a single fault.</summary>
public sealed class PackagedTablesTests : EngineTest
{
    private static readonly string CataloguePath = Path.Combine(RepoPaths.Assets, "CSV", "song_list.csv");
    private static readonly string BeatMapFolder = Path.Combine(RepoPaths.Assets, "CSV", "Songs");

    [Fact]
    public void The_packaged_catalogue_loads_without_an_error_and_holds_the_first_song()
    {
        // Asserted first so that a missing asset fails with its path instead of showing up as a
        // confusing loader error.
        Assert.True(File.Exists(CataloguePath), "the packaged catalogue is missing: " + CataloguePath);

        SongList[] songs = SongListManager.Instance.ReadData;

        Assert.Empty(Errors);
        Assert.NotEmpty(songs);
        Assert.Contains(songs, s => s.id == 1001);
    }

    [Fact]
    public void Every_song_in_the_catalogue_has_a_beat_map()
    {
        Assert.True(File.Exists(CataloguePath), "the packaged catalogue is missing: " + CataloguePath);

        string[] missing = [.. SongListManager.Instance.ReadData
            .Where(s => !File.Exists(Path.Combine(BeatMapFolder, s.id.ToString(CultureInfo.InvariantCulture) + ".csv")))
            .Select(s => s.id.ToString(CultureInfo.InvariantCulture))];

        Assert.True(missing.Length == 0, "songs without a beat map: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_packaged_beat_map_loads_without_an_error()
    {
        Assert.True(Directory.Exists(BeatMapFolder), "the packaged beat maps are missing: " + BeatMapFolder);
        string[] files = Directory.GetFiles(BeatMapFolder, "*.csv");
        Assert.NotEmpty(files);

        var faults = new List<string>();
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // NumberStyles.None refuses signs and spaces, and the round trip refuses leading
            // zeros: "01001" parses to 1001, prints as "1001" and so is reported.
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int id)
                || id.ToString(CultureInfo.InvariantCulture) != name)
            {
                faults.Add(name + ": not named by a song id");
                continue;
            }
            // Emptied for each map, so the errors gathered below belong to this file alone.
            LogLines.Clear();
            SongConfig[] rows = SongDataManager.Instance.ReadData(id);
            if (rows.Length == 0)
                faults.Add(name + ": no rows");
            faults.AddRange(Errors.Select(e => name + ": " + e));
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_first_frame_of_the_game_writes_the_catalogue_to_the_trace_once()
    {
        var trace = new StringBuilder();
        Trace.Open(new StringWriter(trace));
        var game = new TestGame();

        game.Step();
        // Read after the frame while the trace is still open, so a second catalogue event caused
        // by this access would be caught too.
        int songs = SongListManager.Instance.ReadData.Length;
        Trace.Close();

        JsonElement[] catalogue = [.. trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "catalogue")];
        JsonElement line = Assert.Single(catalogue);
        Assert.Equal(songs, line.GetProperty("count").GetInt32());
        Assert.Equal(songs, line.GetProperty("songs").GetArrayLength());
    }
}
