using System.Diagnostics;
using System.Numerics;
using System.Threading;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>
/// Keys and clicks sent to the real window from outside, each press and release inside one frame:
/// the game still takes every one, and a full-screen ad takes them from the screens below it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputWindowTests : IDisposable
{
    // The home screen's song button, in canvas units.
    private static readonly Vector2 SongButton = new(360f, 950f);

    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-input-").FullName;
    private readonly string trace;
    private Process? game;

    public InputWindowTests() => trace = Path.Combine(folder, "t.jsonl");

    public void Dispose()
    {
        if (game is { HasExited: false })
            game.Kill(entireProcessTree: true);
        game?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void A_space_tapped_with_no_delay_starts_the_run()
    {
        string window = Open([]);
        Xdotool.Key(window, "space");
        WaitFor("\"what\":\"start\"", TimeSpan.FromSeconds(30));
    }

    [SkippableFact]
    public void A_click_on_SONGS_opens_the_song_list()
    {
        string window = Open([]);
        Xdotool.ClickCanvas(window, SongButton);
        WaitFor("\"action\":\"open\",\"panel\":\"SongPanel\"", TimeSpan.FromSeconds(30));
    }

    [SkippableFact]
    public void On_a_revive_video_that_has_paid_Enter_closes_it_and_the_run_resumes_with_the_screen_clear()
    {
        // A song that kills a runner who never steers within seconds; no script presses anything.
        string script = Path.Combine(folder, "nothing.jsonl");
        File.WriteAllText(script, string.Empty);
        string window = Open(["--song", "1005", "--input", script, "--Ads:VideoSeconds=1", "--Ads:FillRate=1", "--Ads:LoadLatencySeconds=0"]);
        Xdotool.Key(window, "space");
        WaitFor("\"event\":\"die\"", TimeSpan.FromSeconds(60));
        WaitFor("\"action\":\"open\",\"panel\":\"DiedPanel\"", TimeSpan.FromSeconds(10));
        // The revive screen's focus rests on the video button.
        Xdotool.Key(window, "Return");
        WaitFor("\"state\":\"GameRevive\"", TimeSpan.FromSeconds(20));
        Assert.False(Said("\"what\":\"closed\""), "the video closed before it paid");

        Xdotool.Key(window, "Return");
        WaitFor("\"what\":\"closed\"", TimeSpan.FromSeconds(10));
        // The Enter that closed the video reached nothing under it.
        Thread.Sleep(1000);
        Assert.False(Said("\"what\":\"resume\""), "the Enter that closed the video also resumed the run");

        Xdotool.Key(window, "space");
        WaitFor("\"what\":\"resume\"", TimeSpan.FromSeconds(10));
        // The video's dark navy is gone from the screen, and the course's lilac road shows. On a
        // loaded machine the first frames after the resume may be late, so the window is looked at
        // until it shows the road or ten seconds have gone.
        (int width, int height) = Xdotool.Size(window);
        var clock = Stopwatch.StartNew();
        double navy, road;
        do
        {
            Thread.Sleep(250);
            (int Width, int Height, byte[] Rgb)? shot = X11Capture.Window(window, width, height);
            Assert.NotNull(shot);
            navy = Share(shot.Value.Rgb, r => r.R < 45 && r.G < 45 && r.B > 35 && r.B < 90);
            road = Share(shot.Value.Rgb, r => r.R > 170 && r.G > 150 && r.B > 220);
        }
        while ((navy >= 0.05 || road <= 0.15) && clock.Elapsed < TimeSpan.FromSeconds(10));
        Assert.True(navy < 0.05, $"{navy:P0} of the screen is the video's navy");
        Assert.True(road > 0.15, $"only {road:P0} of the screen is the road");
    }

    private static double Share(byte[] rgb, Func<(byte R, byte G, byte B), bool> test)
    {
        int count = 0;
        for (int i = 0; i < rgb.Length; i += 3)
        {
            if (test((rgb[i], rgb[i + 1], rgb[i + 2])))
                count++;
        }
        return count / (rgb.Length / 3.0);
    }

    // Starts the game and returns its window once the home screen (or the song's) is up.
    private string Open(IEnumerable<string> args)
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        Skip.IfNot(OperatingSystem.IsLinux(), "keys and clicks are sent through the X server");
        Skip.IfNot(Xdotool.Available, Xdotool.Missing);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "beatweight.dll"));
        foreach (string arg in (string[])["--data-dir", folder, "--trace", trace, "--frames", "20000", .. args])
            start.ArgumentList.Add(arg);
        game = Process.Start(start)!;
        WaitFor("\"action\":\"open\",\"panel\":\"GamePanel\"", TimeSpan.FromSeconds(90));
        string window = Xdotool.GameWindow(TimeSpan.FromSeconds(10));
        // A few frames for the home screen to settle under the pointer and keys.
        Thread.Sleep(500);
        return window;
    }

    private bool Said(string text)
    {
        if (!File.Exists(trace))
            return false;
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
    }

    private void WaitFor(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!Said(text))
        {
            if (game!.HasExited)
                throw new InvalidOperationException("the game ended (status " + game.ExitCode + ") before its trace said " + text);
            if (clock.Elapsed > limit)
                throw new TimeoutException("the trace never said " + text + " within " + limit.TotalSeconds + " s; it ends:\n" + Tail());
            Thread.Sleep(50);
        }
    }

    private string Tail()
    {
        string[] lines = File.Exists(trace) ? File.ReadAllLines(trace) : [];
        return string.Join('\n', lines[^Math.Min(6, lines.Length)..]);
    }
}
