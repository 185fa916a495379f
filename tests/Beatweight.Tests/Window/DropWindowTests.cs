using Beatweight.Tests.Analysis;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>A song dropped on the real window (through the engine's scripted drop): the bar moves, the song arrives.</summary>
[Collection(WindowCollection.Name)]
public sealed class DropWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-drop-").FullName;

    [SkippableFact]
    public void A_dropped_song_is_analysed_with_its_bar_filling_and_joins_your_music()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string song = Path.Combine(folder, "Pocket Song.mp3");
        File.Copy(PackagedSongs.PathOf(1001), song);
        // The analysis runs beside the frames at whatever speed the machine has left: the frames
        // leave it ten seconds at 60 a second (the bar's shots come early, while it still moves).
        var args = new List<string> { "--frames", "600", "--data-dir", Path.Combine(folder, "data"), "--drop", "30:" + song };
        int[] frames = [32, 34, 36, 38, 40, 44, 48, 56];
        foreach (int frame in frames)
            args.AddRange(["--screenshot", $"{frame}:{Path.Combine(folder, $"shot{frame}.png")}"]);
        (int code, string output) = GameProcess.Run(args);

        Assert.True(code == 0, output);
        Assert.Contains("import: " + song + " is song ", output, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "data", "user-songs"), "*.json"));
        // Some shot shows the bar under "Add your music" part filled: green at its left end, its track at the right.
        Assert.Contains(frames, frame =>
        {
            PngImage shot = PngImage.Load(Path.Combine(folder, $"shot{frame}.png"));
            int y = (int)(shot.Height * 331.0 / 1560);
            return Green(shot[(int)(shot.Width * 0.19), y]) && !Green(shot[(int)(shot.Width * 0.81), y]);
        });
    }

    private static bool Green((byte R, byte G, byte B, byte A) c) => c.G > c.R + 40 && c.G > c.B + 20;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
