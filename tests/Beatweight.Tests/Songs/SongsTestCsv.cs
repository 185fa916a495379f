using System.Globalization;
using Beatweight.Data;
using Beatweight.Rules;

namespace Beatweight.Tests.Songs;

/// <summary>
/// A deliberately tiny reader of the catalogue and beat-map files for the content tests: split at LF and
/// commas, skip the header, no error handling. It checks our files, not the game's reader; swap it for
/// CsvDataTools when these tests should also prove that the game reads them the same way.
/// </summary>
public static class SongsTestCsv
{
    public static string[] Header(string path) => Lines(path)[0].Split(',');

    public static List<SongList> Catalogue(string path) =>
        [.. Rows(path).Select(c => new SongList
        {
            id = Int(c[0]),
            name = c[1].Trim(),
            goldNum = Int(c[2]),
            lockState = Int(c[3]),
            icon = c[4].Trim(),
            author = c[5].Trim(),
            bpm = Int(c[6]),
            level = c[7].Trim(),
            speed = Float(c[8]),
            isDownload = Int(c[9]),
        })];

    public static List<SongConfig> BeatMap(string path) =>
        [.. Rows(path).Select(c => new SongConfig { id = Int(c[0]), time = Float(c[1]), type = c[2].Trim(), pos_x = Float(c[3]) })];

    private static string[] Lines(string path) =>
        File.ReadAllText(path).Split('\n').Where(l => l.Length > 0).ToArray();

    private static IEnumerable<string[]> Rows(string path) => Lines(path).Skip(1).Select(l => l.Split(','));

    private static int Int(string cell) => int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string cell) => float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);
}
