using System.Diagnostics;
using System.Text.Json;
using System.Threading;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>Ending the window game from outside: Ctrl+C and SIGTERM end it at once, as closing the window does, with the save whole.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuitWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_a_running_window_game_within_two_seconds_with_the_save_intact(string signal)
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are POSIX's");
        string save = Path.Combine(folder, "json", "userData.json");
        // A save worth keeping first: song 1000 won with its gold.
        (int won, string simulated) = GameProcess.Run(["simulate", "--song", "1000", "--input", "auto", "--data-dir", folder]);
        Assert.True(won == 0, simulated);
        (int Gold, int Stars) before = Saved(save);
        Assert.Equal(3, before.Stars);

        // Then a run in the window, with the embedded content server up, ended from outside in the middle.
        string trace = Path.Combine(folder, "window.jsonl");
        using Process game = Start(["--song", "1001", "--input", "auto", "--data-dir", folder, "--trace", trace]);
        try
        {
            WaitFor(trace, "\"what\":\"start\"", TimeSpan.FromSeconds(90));
            Thread.Sleep(1000);
            var clock = Stopwatch.StartNew();
            using (Process kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                kill.WaitForExit();

            Assert.True(game.WaitForExit(2000), "the game still ran 2 s after SIG" + signal);
            clock.Stop();
            Assert.True(game.ExitCode is 0, "status " + game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }

        // The save is whole and kept what it had; the window's place was written on the way out.
        (int Gold, int Stars) after = Saved(save);
        Assert.Equal(3, after.Stars);
        Assert.True(after.Gold >= before.Gold, $"gold {before.Gold} became {after.Gold}");
        Assert.True(File.Exists(Path.Combine(folder, "window.json")), "the window did not close the way it closes");
    }

    private static (int Gold, int Stars) Saved(string save)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(save));
        JsonElement song = doc.RootElement.GetProperty("songList").EnumerateArray().Single(s => s.GetProperty("songID").GetInt32() == 1000);
        return (doc.RootElement.GetProperty("goldCost").GetInt32(), song.GetProperty("starCount").GetInt32());
    }

    private static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "beatweight.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    // The trace is written a line at a time, so a line that is there is there whole.
    private static void WaitFor(string trace, string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (File.Exists(trace))
            {
                using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal))
                    return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the trace never said " + text);
    }
}
