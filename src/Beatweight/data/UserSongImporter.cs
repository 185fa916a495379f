using System.Globalization;
using Beatweight.Analysis;
using Beatweight.Engine;
using Beatweight.Formats;

namespace Beatweight.Data;

/// <summary>
/// Makes a song file one of the player's songs: reads its tags, hashes its audio into its id, decodes,
/// analyses and charts it, and only then copies it into the folder with its beat map, cover and record.
/// Whatever fails, nothing of it is left in the folder. Touches no world: it runs on a worker.
/// </summary>
public static class UserSongImporter
{
    /// <summary>The kinds of file taken, by extension.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".mp3", ".ogg", ".wav", ".flac"];

    /// <summary>Whether the file's extension is one the import takes.</summary>
    public static bool IsSongFile(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>
    /// Imports <paramref name="source"/> into <paramref name="folder"/>. The same audio imported before
    /// gives its record back without a second copy (<paramref name="reused"/> true).
    /// </summary>
    /// <exception cref="UserSongImportException">The file cannot be a song; the message says why.</exception>
    public static UserSongRecord Import(string source, string folder, ChartDifficulty difficulty, Action<float>? progress, out bool reused)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(folder);
        string name = Path.GetFileName(source);
        reused = false;
        if (!IsSongFile(source))
            throw new UserSongImportException($"{name} is not a song file (MP3, OGG, WAV or FLAC)");
        if (!File.Exists(source))
            throw new UserSongImportException($"{name}: there is no such file");
        progress?.Invoke(0.02f);

        // The header says what the file is and how long it plays before anything is read whole: a
        // song of an hour is refused at once, not after decoding it.
        if (AudioFileInfo.Read(source) is not AudioFileInfo header)
            throw new UserSongImportException($"{name} is not audio that can be played");
        try
        {
            BeatAnalyzer.CheckLength(header.Seconds);
        }
        catch (BeatAnalysisException e)
        {
            throw new UserSongImportException($"{name}: {e.Message}", e);
        }

        UserSongTags tags;
        int id;
        try
        {
            tags = UserSongTags.Read(source);
            id = UserSongId.Of(source, tags.AudioStart, tags.AudioEnd);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UserSongImportException($"{name} cannot be read: {e.Message}", e);
        }
        string ext = Path.GetExtension(source).ToLowerInvariant();
        if (UserSongRecord.Read(RecordPath(folder, id)) is UserSongRecord known && File.Exists(Path.Combine(folder, known.File)))
        {
            reused = true;
            progress?.Invoke(1f);
            return known;
        }
        progress?.Invoke(0.1f);

        float[] mono;
        try
        {
            mono = SongDecoder.DecodeMono(source, BeatAnalyzer.AnalysisRate, NativeDecoders.All, out _);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new UserSongImportException($"{name} is not audio that can be played, or it is cut short ({e.Message})", e);
        }
        progress?.Invoke(0.45f);
        BeatAnalysis analysis;
        ChartResult chart;
        try
        {
            analysis = BeatAnalyzer.Analyze(mono, BeatAnalyzer.AnalysisRate);
            progress?.Invoke(0.8f);
            chart = Charter.Chart(analysis, difficulty);
        }
        catch (BeatAnalysisException e)
        {
            throw new UserSongImportException($"{name}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new UserSongImportException($"{name}: no level could be made of it ({e.Message})", e);
        }
        progress?.Invoke(0.9f);

        var record = new UserSongRecord
        {
            Id = id,
            Title = tags.Title,
            Artist = tags.Artist,
            File = Id(id) + ext,
            Source = name,
            Difficulty = difficulty.ToString().ToLowerInvariant(),
            Speed = chart.Speed,
            Bpm = (int)Math.Round(chart.Bpm),
            Seconds = analysis.Duration,
            Sections = SectionStarts(analysis),
        };
        Write(folder, record, source, BeatMapCsv.Write(chart.Rows), UserSongCover.Make(tags.Cover, id));
        progress?.Invoke(1f);
        return record;
    }

    private static float[] SectionStarts(BeatAnalysis analysis)
    {
        var starts = new float[analysis.Sections.Count];
        for (int i = 0; i < starts.Length; i++)
            starts[i] = (float)analysis.Sections[i].Start;
        return starts;
    }

    public static string RecordPath(string folder, int id) => Path.Combine(folder, Id(id) + ".json");

    public static string MapPath(string folder, int id) => Path.Combine(folder, Id(id) + ".csv");

    public static string CoverPath(string folder, int id) => Path.Combine(folder, Id(id) + ".png");

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    // Every file goes in under a temporary name first and is renamed into place; the record comes last.
    // A failure takes back whatever was written.
    private static void Write(string folder, UserSongRecord record, string source, string map, byte[] cover)
    {
        var placed = new List<string>();
        var temps = new List<string>();
        try
        {
            Directory.CreateDirectory(folder);
            void Put(string target, Action<string> write)
            {
                string temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Path.GetRandomFileName() + ".part");
                temps.Add(temp);
                write(temp);
                File.Move(temp, target, overwrite: true);
                temps.Remove(temp);
                placed.Add(target);
            }
            Put(Path.Combine(folder, record.File), temp => File.Copy(source, temp));
            Put(MapPath(folder, record.Id), temp => File.WriteAllText(temp, map));
            Put(CoverPath(folder, record.Id), temp => File.WriteAllBytes(temp, cover));
            Put(RecordPath(folder, record.Id), temp => File.WriteAllText(temp, record.ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (string path in temps.Concat(placed))
                TryDelete(path);
            throw new UserSongImportException($"{record.Source} cannot be copied into the data folder: {e.Message}", e);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind: without its record it never counts as a song.
        }
    }
}
