using Beatweight.Analysis;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.App;

/// <summary>
/// The commands about any song file, run without a window or a game: <c>beats</c>, <c>chart</c>
/// and <c>import</c>. The command line has checked their arguments (<see cref="CommandLine"/>);
/// the settings and the data folder are in place.
/// </summary>
public static class SongCommands
{
    /// <summary>Runs the command <paramref name="options"/> names: 0 when every file went through, 1 when one did not.</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // The native decoder's own lines would mix with the figures.
        NativeDecoders.QuietNativeLog();
        return options.Command switch
        {
            LaunchCommand.Beats => BeatsCommand.Run(options.Files, NativeDecoders.All, options.OutDir, output, errors),
            LaunchCommand.Chart => ChartCommand.Run(options.Files[0], NativeDecoders.All, options.Difficulty, options.OutDir, output, errors),
            LaunchCommand.Import => Import(options, output, errors),
            _ => throw new ArgumentException("not a song command: " + options.Command, nameof(options)),
        };
    }

    private static int Import(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        // Without --difficulty a song is charted as the game charts a dropped one.
        ChartDifficulty level = ChartCommand.TryParse(options.Difficulty, out ChartDifficulty given) && options.Difficulty is not null
            ? given
            : UserSongLibrary.Difficulty;
        using DataFolderLock? folderLock = GameApp.TakeDataFolder();
        if (folderLock is null)
            return 1;
        string folder = UserSongLibrary.Folder;
        int failed = 0;
        foreach (string file in options.Files)
        {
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
}
