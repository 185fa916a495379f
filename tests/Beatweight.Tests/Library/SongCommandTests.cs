/*
 * Runs the song commands inside the test process and checks exit codes, messages and the files
 * written. Run stands in for the program's entry: it parses the arguments, configures storage and
 * passes string writers where the console would be. The last test skips the commands and feeds
 * parsed drops straight into an input state, frame by frame.
 */
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Tests.Analysis;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Library;

/// <summary>beats, chart and import from the command line, and the scripted drop.</summary>
public sealed class SongCommandTests : EngineTest
{
    /// <summary>
    /// A parsing mistake returns before storage is configured, with the code from ReportMistake and
    /// its text in Errors. Otherwise storage is set from the parsed data folder first, since the
    /// commands work on that folder.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            return (CommandLine.ReportMistake(errors, e.Message), string.Empty, errors.ToString());
        }
        Storage.Configure(options.DataDir, null);
        return (SongCommands.Run(options, output, errors), output.ToString(), errors.ToString());
    }

    [Fact]
    public void Import_adds_each_song_once_and_names_a_refused_file_with_its_reason()
    {
        string song = PackagedSongs.PathOf(1001);
        string text = Path.Combine(DataDir, "readme.txt");
        File.WriteAllText(text, "no music here");
        string data = Path.Combine(DataDir, "data");

        (int code, string output, string errors) = Run("import", song, text, "--data-dir", data);
        // One refused file makes the code 1, yet the good song in the same call is still added, as
        // the next lines check.
        Assert.Equal(1, code);
        Assert.Contains("song 1797092622, 1001, 112 BPM, normal", output, StringComparison.Ordinal);
        Assert.Contains("import: readme.txt is not a song file", errors, StringComparison.Ordinal);
        // One song takes four files: the audio copy, its beat map, its cover and its record. The
        // refused text file adds none.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(data, "user-songs")).Length);

        (code, output, _) = Run("import", song, "--data-dir", data, "--difficulty", "hard");
        Assert.Equal(0, code);
        // Asking for another difficulty does not make a second song: the id stays the same and the
        // file count stays at four.
        Assert.Contains("already imported as song 1797092622", output, StringComparison.Ordinal);
        Assert.Equal(4, Directory.GetFiles(Path.Combine(data, "user-songs")).Length);
    }

    [Fact]
    public void Beats_and_chart_write_their_files_in_one_run_and_options_are_checked()
    {
        string outDir = Path.Combine(DataDir, "out");
        Assert.Equal(0, Run("beats", PackagedSongs.PathOf(1000), PackagedSongs.PathOf(1001), "--out", outDir).Code);
        Assert.True(File.Exists(Path.Combine(outDir, "1000.beats")) && File.Exists(Path.Combine(outDir, "1001.beats")));
        Assert.Equal(0, Run("chart", PackagedSongs.PathOf(1001), "--difficulty", "easy", "--out", outDir).Code);
        Assert.StartsWith("id,time,type,pos_x", File.ReadAllText(Path.Combine(outDir, "1001.csv")), StringComparison.Ordinal);

        // Code 2 marks a mistake in the command line: here an option without its value, then an
        // option the command does not take, no file, too many files and an unknown difficulty.
        Assert.Equal(2, Run("chart", PackagedSongs.PathOf(1001), "--out").Code);
        Assert.Equal(2, Run("beats", PackagedSongs.PathOf(1001), "--difficulty", "easy").Code);
        Assert.Equal(2, Run("chart").Code);
        Assert.Equal(2, Run("chart", "a.mp3", "b.mp3").Code);
        Assert.Equal(2, Run("import").Code);
        Assert.Equal(2, Run("import", "a.mp3", "--difficulty", "brutal").Code);
        Assert.Equal(2, Run("import", "a.mp3", "--out", outDir).Code);
    }

    [Fact]
    public void A_scripted_drop_reaches_the_input_of_its_frame_only()
    {
        LaunchOptions options = CommandLine.Parse(["--drop", "3:song one.mp3", "--drop", "3:two.ogg"]);
        InputState state = default;
        // The frame before the drop leaves the list null, not empty.
        options.Drops.Apply(2, ref state);
        Assert.Null(state.DroppedFiles);
        options.Drops.Apply(3, ref state);
        // Two drops on one frame arrive together, in the order given, as full paths. The space in
        // the first name survives, as only the frame number before the colon is split off.
        Assert.Equal([Path.GetFullPath("song one.mp3"), Path.GetFullPath("two.ogg")], state.DroppedFiles!);
        // A drop without a frame number is refused while parsing.
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--drop", "song.mp3"]));
    }
}
