/*
 * Builds the game's song assets in one command-line run. Main designs each level through MakeLevel
 * and writes its rows, then the song list, and then renders audio in parallel unless only maps are
 * wanted. The checksum table comes last because it reads the finished MP3s back from disk. The
 * levels dictionary carries rows and solver results from the design step to the coverage check and
 * to the prices in CatalogueCsv. MakeLevel and RenderSong each build an Arrangement from the same
 * tempo and form, which keeps the level's beats and the music on one timeline.
 */
using System.Globalization;
using System.Text;
using Beatweight.Courses;
using Beatweight.Formats;
using Beatweight.Rules;
using SongForge.Music;
using SongForge.Synth;

namespace SongForge;

/// <summary>
/// Makes the songs of the game: synthesizes every song of the catalogue, encodes it and its preview, lays
/// its level on its beats, checks that the level can be finished, and writes the catalogue.
/// </summary>
public static class Program
{
    private const int SongKbps = 128;
    private const int PreviewKbps = 96;
    private const double PreviewSeconds = 20;

    /// <summary>
    /// Returns 0 when everything is written, 1 when some beat code appears in no level, and 2 for
    /// wrong arguments; a failure while designing or rendering surfaces as an exception.
    /// </summary>
    public static int Main(string[] args)
    {
        string? root = null;
        bool mapsOnly = false;
        HashSet<int>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option that is the last argument has no value, fails this guard and is
                // reported as unknown by the default case.
                case "--out" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "--maps-only":
                    mapsOnly = true;
                    break;
                case "--only" when i + 1 < args.Length:
                    // "3,5" gives the set {3, 5}; an entry that is not a number throws. The set
                    // limits rendering alone, so ids outside the catalogue simply match nothing.
                    only = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return Usage();
            }
        }
        if (root is null)
            return Usage();

        // Every level is designed even under --only, since the coverage check and the prices need
        // the whole catalogue.
        var levels = new Dictionary<int, (List<SongConfig> Rows, LevelSolverResult Result)>();
        foreach (SongPlan plan in Catalogue.Songs)
        {
            levels[plan.Id] = MakeLevel(plan);
            WriteText(Path.Combine(root, "assets", "CSV", "Songs", $"{plan.Id}.csv"), BeatMapCsv.Write(levels[plan.Id].Rows));
        }

        // A code counts as used if one row of one level has it as its type. The level files are
        // already on disk here, but a failure stops the run before the song list and the audio.
        var missing = BeatCodes.All.Select(r => r.Code).Where(code => !levels.Values.Any(l => l.Rows.Any(r => r.type == code))).ToList();
        if (missing.Count > 0)
        {
            Console.Error.WriteLine($"no level uses {string.Join(", ", missing)}");
            return 1;
        }
        WriteText(Path.Combine(root, "assets", "CSV", "song_list.csv"), CatalogueCsv(levels));

        if (!mapsOnly)
        {
            var songs = Catalogue.Songs.Where(p => only is null || only.Contains(p.Id)).ToList();
            // Half the processors, but at least one: 8 give 4 songs at a time, 1 gives 1. Songs
            // write to paths built from their ids, so ids must be unique.
            Parallel.ForEach(songs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
                plan => RenderSong(plan, root));
        }
        // Has to follow the rendering. With --maps-only, or for songs left out by --only, it
        // hashes the MP3s already on disk and throws if one is absent.
        WriteText(Path.Combine(root, "assets", "CSV", "song_files.csv"), SongFilesCsv(root));
        return 0;
    }

    /// <summary>The served songs' lengths and SHA-256, by which the game knows a download is the whole song.</summary>
    private static string SongFilesCsv(string root)
    {
        var text = new StringBuilder("id,bytes,sha256");
        foreach (SongPlan plan in Catalogue.Songs.Where(p => p.IsDownload != 0))
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(root, "assets", "server", "temp", $"{plan.Id}.mp3"));
            // Length and hash come from the same read, so they describe the same content.
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"{plan.Id},{bytes.Length},{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))}");
        }
        return text.ToString();
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: SongForge --out <repo root> [--maps-only] [--only id,id,...]");
        return 2;
    }

    /// <summary>Designs the level on the song's beat grid with the game's course designer.</summary>
    private static (List<SongConfig>, LevelSolverResult) MakeLevel(SongPlan plan)
    {
        var arrangement = new Arrangement(plan.Bpm, plan.Form);
        // Bars become beats at four to the bar: a section over bars 4 to 12 covers beats 16 to 48.
        var song = new CourseBeats
        {
            Beats = [.. Enumerable.Range(0, arrangement.Beats).Select(b => arrangement.BeatTime(b))],
            Sections = [.. arrangement.Sections.Select(s => new CourseSection(s.StartBar * 4, s.EndBar * 4, Mood(s.Kind)))],
            // The last row, a coin, ends the level a little before the music stops.
            EndSeconds = arrangement.MusicEnd + 1.0,
        };
        // All settings but MinGap come from the plan, so a level is tuned in the catalogue;
        // SideGaps there feeds SideRoads here.
        var style = new CourseStyle
        {
            Difficulty = plan.Difficulty,
            Speed = plan.Speed,
            MinGap = 0.3,
            Walls = plan.Walls,
            Glass = plan.Glass,
            Jumps = plan.Jumps,
            SideRoads = plan.SideGaps,
            MovingDoors = plan.MovingDoors,
            Seed = plan.Seed,
        };
        CourseDesign design = CourseDesigner.Design(song, style, line => Console.WriteLine($"{plan.Id}: {line}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{plan.Id} {plan.Name} ({plan.Level}): {arrangement.TotalSeconds:0.0} s, {design.Rows.Count} rows, {design.Proof}, line {design.Line}, design {design.Attempt}"));
        Console.WriteLine($"{plan.Id}: {design.Report}");
        return ([.. design.Rows], design.Proof);
    }

    /// <summary>
    /// A section kind not named here falls through to Finale, so a new kind needs its own arm
    /// unless that mood suits it.
    /// </summary>
    private static CourseMood Mood(SectionKind kind) => kind switch
    {
        SectionKind.Intro or SectionKind.Breakdown => CourseMood.Calm,
        SectionKind.Verse => CourseMood.Steady,
        SectionKind.Build => CourseMood.Build,
        SectionKind.Chorus => CourseMood.Loud,
        _ => CourseMood.Finale,
    };

    private static void RenderSong(SongPlan plan, string root)
    {
        var arrangement = new Arrangement(plan.Bpm, plan.Form);
        Score score = new Composer(plan, arrangement).Compose();
        (float[] left, float[] right) = new Mixer(arrangement, score, plan.Style, plan.Seed).Render();

        string packaged = Path.Combine(root, "assets", "StreamingAssets", "mp3", $"{plan.Id}.mp3");
        string served = Path.Combine(root, "assets", "server", "temp", $"{plan.Id}.mp3");
        string target = plan.IsDownload == 0 ? packaged : served;
        string stale = plan.IsDownload == 0 ? served : packaged;
        // When a song's IsDownload changes, its MP3 moves to the other folder; deleting the old
        // copy leaves just one.
        if (File.Exists(stale))
            File.Delete(stale);
        AudioFiles.Mp3(AudioFiles.Wav(left, right, 0, left.Length), target, SongKbps);

        // The preview starts on the first chorus, faded in and out.
        Section chorus = arrangement.Sections.First(s => s.Kind == SectionKind.Chorus);
        // The form must contain a chorus, because First throws without one.
        int from = (int)(arrangement.BarTime(chorus.StartBar) * AudioFiles.Rate);
        int count = (int)(PreviewSeconds * AudioFiles.Rate);
        // Pulls a late start back so the full window fits: in a 100 s song with its chorus at 90
        // s, the preview starts at 80 s. The song must last at least PreviewSeconds, or the start
        // turns negative and the copy throws.
        from = Math.Min(from, left.Length - count);
        var pl = new float[count];
        var pr = new float[count];
        Array.Copy(left, from, pl, 0, count);
        Array.Copy(right, from, pr, 0, count);
        int fadeIn = AudioFiles.Rate / 2, fadeOut = AudioFiles.Rate * 2;
        for (int i = 0; i < count; i++)
        {
            // The smaller of the two ramps wins, capped at 1: the gain is 0 at the first sample,
            // 0.5 after a quarter second and 0.5 again one second before the end.
            float g = Math.Min(1f, Math.Min((float)i / fadeIn, (float)(count - i) / fadeOut));
            pl[i] *= g;
            pr[i] *= g;
        }
        string preview = Path.Combine(root, "assets", "server", "temp", "reviewList", $"{plan.Id}r.mp3");
        AudioFiles.Mp3(AudioFiles.Wav(pl, pr, 0, count), preview, PreviewKbps);
        Console.WriteLine($"{plan.Id}: wrote {Path.GetRelativePath(root, target)} and {Path.GetRelativePath(root, preview)}");
    }

    private static string CatalogueCsv(Dictionary<int, (List<SongConfig> Rows, LevelSolverResult Result)> levels)
    {
        var text = new StringBuilder("id,name,goldNum,lockState,icon,author,bpm,level,speed,isDownload");
        // Prices depend on catalogue order. Money of 130 at 2.5 runs is 325, rounded up to the
        // next 50 as 350; a locked first song would cost 0.
        int previousMoney = 0;
        foreach (SongPlan plan in Catalogue.Songs)
        {
            // A price is a few good runs of the song before it.
            int gold = plan.LockState == 1 ? (int)(Math.Ceiling(previousMoney * plan.PriceInRuns / 50.0) * 50) : 0;
            // Fields are joined without quoting, so a name or author must not contain a comma or a
            // line break.
            text.Append('\n').Append(CultureInfo.InvariantCulture,
                $"{plan.Id},{plan.Name},{gold},{plan.LockState},song_{plan.Id},{plan.Author},{plan.Bpm},{plan.Level},{plan.Speed:0.##},{plan.IsDownload}");
            previousMoney = levels[plan.Id].Result.Money;
        }
        return text.ToString();
    }

    /// <summary>
    /// Creates missing folders, replaces an existing file and writes UTF-8 without a byte order
    /// mark.
    /// </summary>
    private static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }
}
