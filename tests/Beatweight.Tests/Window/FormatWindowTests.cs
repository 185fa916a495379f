/*
 * Takes one song through import and play for each audio format. SongFile produces a file of the
 * wanted kind in a temporary folder, a first game process imports it, and a second plays it under
 * automatic input while writing a trace. The test then reads the trace for the song's duration and
 * for items met. Both processes must use the same data folder, or the second would not find the
 * imported song.
 */
using System.Text.Json;
using Beatweight.Tests.Analysis;
using Beatweight.Tests.Formats;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>A player's song of each kind, imported and then played in the window by the pilot with its music.</summary>
// On a display of its own, beside the other window tests: it plays whole songs in the window.
[StartsEarly]
public sealed class FormatWindowTests : IDisposable, IClassFixture<OwnDisplay>
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-format-window-").FullName;

    /// <summary>
    /// xUnit runs the constructor before each case, so the display is in use by the time the test
    /// asks HasDisplay.
    /// </summary>
    public FormatWindowTests(OwnDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        display.Use();
    }

    public void Dispose()
    {
        // An IOException while deleting is swallowed so that leftover files do not fail a test;
        // other exceptions still surface.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// "wav" has no case of its own and falls through to the eight-channel file below the switch.
    /// "flac" calls back in for "wav16" and encodes that.
    /// </summary>
    private string SongFile(string kind)
    {
        switch (kind)
        {
            case "mp3":
                string mp3 = Path.Combine(folder, "song.mp3");
                File.Copy(PackagedSongs.PathOf(1001), mp3);
                return mp3;
            case "ogg":
                return AudioFixtures.SongOgg;
            case "flac":
                return FlacEncoding.Encode(SongFile("wav16"), Path.Combine(folder, "song.flac"));
            case "wav16":
                string wav16 = Path.Combine(folder, "song16.wav");
                WavWriter.Write(wav16, FlacEncoding.Samples(AudioFixtures.SongOgg, out int channels, out int rate), channels, rate, WavSampleFormat.Int16);
                return wav16;
        }
        // The OGG's song as 24-bit WAV in eight channels (its stereo pair four times over).
        using VorbisFileReader ogg = VorbisFileReader.Open(AudioFixtures.SongOgg);
        var stereo = new List<float>();
        var block = new float[8192];
        int n;
        // Read's result is used as a count of stereo frames, so n * 2 floats of the block are
        // valid; zero ends the song.
        while ((n = ogg.Read(block)) > 0)
            stereo.AddRange(block.AsSpan(0, n * 2).ToArray());
        var eight = new float[stereo.Count * 4];
        for (int f = 0; f < stereo.Count / 2; f++)
        {
            // c & 1 sends the left sample to even channels and the right to odd ones: frame 1
            // fills slots 8 to 15 from stereo[2] and stereo[3] in turn.
            for (int c = 0; c < 8; c++)
                eight[(f * 8) + c] = stereo[(f * 2) + (c & 1)];
        }
        string wav = Path.Combine(folder, "song.wav");
        WavWriter.Write(wav, eight, 8, ogg.SampleRate, WavSampleFormat.Int24);
        return wav;
    }

    [SkippableTheory]
    [InlineData("mp3")]
    [InlineData("ogg")]
    [InlineData("wav")]
    [InlineData("flac")]
    public void A_players_song_of_each_kind_plays_its_whole_length_and_the_pilot_meets_its_items(string kind)
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        Skip.If(kind == "flac" && !FlacEncoding.Installed, FlacEncoding.NotInstalled);
        string file = SongFile(kind);
        string data = Path.Combine(folder, "data");
        (int code, string imported) = GameProcess.Run(["import", file, "--data-dir", data]);
        Assert.True(code == 0, imported);
        // The 7 skips the length of ": song ", and the id runs up to the next comma: "x: song 42,
        // y" gives "42".
        string id = imported[(imported.LastIndexOf(": song ", StringComparison.Ordinal) + 7)..].Split(',')[0];

        string trace = Path.Combine(folder, "trace.jsonl");
        (code, string output) = GameProcess.Run(["--song", id, "--input", "auto", "--frames", "480", "--data-dir", data, "--trace", trace]);
        Assert.True(code == 0, output);

        List<JsonElement> events = [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
        // Single demands exactly one such event. ToString lets the id match whether the trace
        // holds it as a number or a string.
        JsonElement ready = events.Single(e => e.GetProperty("event").GetString() == "music" && e.GetProperty("phase").GetString() == "ready"
            && e.GetProperty("song").ToString() == id);
        // Precision 0 compares the two durations rounded to whole milliseconds.
        Assert.Equal(AudioFileInfo.Read(file)!.Value.DurationMs, ready.GetProperty("duration").GetDouble(), 0);
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "meet");
    }
}
