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
        using Process game = StartUntil(["--song", "1001", "--input", "auto", "--data-dir", folder, "--trace", trace], trace, "\"what\":\"start\"");
        try
        {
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

    [SkippableFact]
    public void Closing_the_window_ends_the_game_at_once_while_its_content_server_runs()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        Skip.IfNot(OperatingSystem.IsLinux(), "the close is sent as an X11 message");
        string trace = Path.Combine(folder, "window.jsonl");
        // The home screen is up once the song is ready: the embedded server has started by then.
        using Process game = StartUntil(["--data-dir", folder, "--trace", trace], trace, "\"panel\":\"GamePanel\"");
        try
        {
            Assert.True(X11Close.Request("Beatweight"), "no game window on the display");

            Assert.True(game.WaitForExit(2000), "the game still ran 2 s after its window was closed");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
        Assert.True(File.Exists(Path.Combine(folder, "window.json")));
    }

    private static (int Gold, int Stars) Saved(string save)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(save));
        JsonElement song = doc.RootElement.GetProperty("songList").EnumerateArray().Single(s => s.GetProperty("songID").GetInt32() == 1000);
        return (doc.RootElement.GetProperty("goldCost").GetInt32(), song.GetProperty("starCount").GetInt32());
    }

    // Started until the trace says the text. Once in a while the shared virtual display refuses a
    // connection and the window never opens; that game has ended, so it is started once more.
    private static Process StartUntil(IReadOnlyList<string> args, string trace, string text)
    {
        for (int attempt = 1; ; attempt++)
        {
            Process game = Start(args);
            try
            {
                if (WaitFor(game, trace, text, TimeSpan.FromSeconds(90)))
                    return game;
                if (attempt == 2)
                    throw new InvalidOperationException("the game ended with status " + game.ExitCode + " before the trace said " + text + "; it ends:\n" + Tail(trace));
            }
            catch
            {
                if (!game.HasExited)
                    game.Kill(entireProcessTree: true);
                game.Dispose();
                throw;
            }
            game.Dispose();
            File.Delete(trace);
        }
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

    // The trace is written a line at a time, so a line that is there is there whole. False when the game ended first.
    private static bool WaitFor(Process game, string trace, string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (File.Exists(trace))
            {
                using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal))
                    return true;
            }
            if (game.HasExited)
                return false;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the trace never said " + text + "; it ends:\n" + Tail(trace));
    }

    private static string Tail(string trace)
    {
        if (!File.Exists(trace))
            return "(no trace)";
        string[] lines = File.ReadAllLines(trace);
        return string.Join('\n', lines[^Math.Min(5, lines.Length)..]);
    }
}
