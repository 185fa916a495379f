using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>The real window under a display: what a player sees when the game starts.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-window-").FullName;

    [SkippableFact]
    public void The_window_opens_in_portrait_and_shows_the_scene()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string shot = Path.Combine(folder, "start.png");
        (int code, string output) = GameProcess.Run(["--frames", "30", "--screenshot", "20:" + shot, "--data-dir", folder]);

        Assert.True(code == 0, output);
        PngImage image = PngImage.Load(shot);
        Assert.True(image.Height > image.Width, $"{image.Width}×{image.Height} is not portrait");
        Assert.InRange((double)image.Width / image.Height, 720.0 / 1560 * 0.97, 720.0 / 1560 * 1.03);
        // Sky, road and runner at least: a blank or single-colour frame fails.
        Assert.True(image.DistinctColours() >= 5, "the window looks blank");
        var (r, g, b, _) = image[image.Width / 2, image.Height / 20];
        Assert.False(r < 10 && g < 10 && b < 10, "the top of the view is black");
    }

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
