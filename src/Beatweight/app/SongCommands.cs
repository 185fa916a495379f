/*
 * Handles the command-line verbs that work on song files. TryRun reads the arguments in one pass,
 * then hands the files and options to BeatsCommand, ChartCommand or the Import method here. Its
 * return value only says whether the arguments were meant for these commands; the result itself
 * travels in the exit code, where this class uses 2 for a usage error and 1 for an import in which
 * some file failed.
 */
using Beatweight.Analysis;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.App;

/// <summary>
/// The commands about any song file, run without a window or a game:
/// <c>beats FILE... [--out DIR]</c>, <c>chart FILE [--difficulty D] [--out DIR]</c> and
/// <c>import FILE... [--difficulty D] [--data-dir DIR]</c>.
/// </summary>
public static class SongCommands
{
    public const string Usage = """
          beatweight beats FILE... [--out DIR]
                                      print each file's beat times in seconds, one a line (with
                                      --out: DIR/NAME.beats per file)
          beatweight chart FILE [--difficulty easy|normal|hard] [--out DIR]
                                      write the file's beat map (with --out: DIR/NAME.csv)
          beatweight import FILE... [--difficulty D] [--data-dir DIR]
                                      add songs to "Your music" (copied into the data folder)
        """;

    /// <summary>Runs the command when the arguments name one; false (and nothing done) otherwise.</summary>
    public static bool TryRun(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int code)
    {
        ArgumentNullException.ThrowIfNull(args);
        code = 0;
        // The match is exact and case-sensitive. The code is 0 on this path only because an out
        // parameter must be set, so callers have to look at the returned false first.
        if (args.Count == 0 || args[0] is not ("beats" or "chart" or "import"))
            return false;
        string command = args[0];
        var files = new List<string>();
        string? outDir = null, difficulty = null, dataDir = null;
        bool missing = false;
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            // Advances the loop's own index, so the value is not visited again as a file: in
            // "chart a.mp3 --difficulty hard" the option at 2 takes "hard" at 3 and the loop ends
            // at 4.
            string? Next()
            {
                if (i + 1 < args.Count)
                    return args[++i];
                errors.WriteLine($"{command}: {arg} needs a value");
                missing = true;
                return null;
            }
            switch (arg)
            {
                // The guards send an option that belongs to another command to the default case,
                // where it is reported as unknown. An option given twice keeps its last value.
                case "--out" when command != "import":
                    outDir = Next();
                    break;
                case "--difficulty" when command != "beats":
                    difficulty = Next();
                    break;
                case "--data-dir" when command == "import":
                    dataDir = Next();
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        errors.WriteLine($"{command}: unknown option {arg}");
                        code = 2;
                        return true;
                    }
                    files.Add(arg);
                    continue;
            }
            if (missing)
            {
                code = 2;
                return true;
            }
        }
        // The native decoder's own lines would mix with the figures.
        AudioFileDecoder.QuietNativeLog();
        // The guarded chart arm must stay ahead of the plain one, which catches zero files or
        // several. The last arm can only be import, since other names were turned away at the top.
        code = command switch
        {
            "beats" => BeatsCommand.Run(files, outDir, output, errors),
            "chart" when files.Count == 1 => ChartCommand.Run(files[0], difficulty, outDir, output, errors),
            "chart" => Fail(errors, "chart: name one audio file"),
            _ => Import(files, difficulty, dataDir, output, errors),
        };
        return true;
    }

    private static int Import(List<string> files, string? difficulty, string? dataDir, TextWriter output, TextWriter errors)
    {
        if (files.Count == 0)
            return Fail(errors, "import: name at least one audio file");
        if (!ChartCommand.TryParse(difficulty, out ChartDifficulty level))
            return Fail(errors, $"import: unknown difficulty '{difficulty}' (easy, normal or hard)");
        // Set before the library folder is asked for, so that --data-dir can decide where the
        // songs go.
        Storage.Configure(dataDir, null);
        string folder = UserSongLibrary.Folder;
        int failed = 0;
        foreach (string file in files)
        {
            // Caught per file, so one bad song does not stop the rest: with three files and one
            // failure, two are imported and the code is 1.
            try
            {
                UserSongRecord song = UserSongImporter.Import(file, folder, level, null, out bool reused);
                output.WriteLine(reused
                    ? $"{file}: already imported as song {song.Id}, {song.Title}"
                    : $"{file}: song {song.Id}, {song.Title}{(song.Artist.Length > 0 ? " by " + song.Artist : string.Empty)}, {song.Bpm} BPM, {song.Difficulty}");
            }
            catch (UserSongImportException e)
            {
                errors.WriteLine("import: " + e.Message);
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns the usage-error code so that a caller can report and leave in one expression, as the
    /// switch arm in TryRun does.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        return 2;
    }
}
