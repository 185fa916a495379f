using System.Diagnostics;
using System.Threading;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Net;

/// <summary>A game killed in the middle of a download: what it leaves never counts as the song.</summary>
public sealed class KilledDownloadTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("beatweight-killed-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private ProcessStartInfo Game(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "beatweight.dll"));
        foreach (string arg in new[] { "simulate", "--song", "1003", "--input", "auto", "--data-dir", data, "--content-dir", RepoPaths.Assets })
            start.ArgumentList.Add(arg);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    [Fact]
    public void A_download_killed_midway_leaves_no_song_and_the_next_start_downloads_it_whole()
    {
        string song = Path.Combine(data, "mp3", "1003.mp3");
        string trace = Path.Combine(data, "killed.jsonl");
        using (Process killed = Process.Start(Game("--trace", trace, "--Debug:ServerBytesPerSecond=200000"))!)
        {
            _ = killed.StandardOutput.ReadToEndAsync();
            _ = killed.StandardError.ReadToEndAsync();
            // Killed once the download has started and well before a 2 MB song can have come at that rate.
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(trace) && File.ReadAllText(trace).Contains("\"phase\":\"progress\"", StringComparison.Ordinal)))
            {
                Assert.True(clock.Elapsed.TotalSeconds < 60, "the download never started");
                Thread.Sleep(50);
            }
            killed.Kill(entireProcessTree: true);
            killed.WaitForExit();
        }
        Assert.False(File.Exists(song), "a killed download left the song in the cache");

        using Process next = Process.Start(Game("--frames", "300"))!;
        _ = next.StandardError.ReadToEndAsync();
        _ = next.StandardOutput.ReadToEnd();
        Assert.True(next.WaitForExit(120_000), "the second game did not end");

        Assert.Equal(0, next.ExitCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", "1003.mp3")), File.ReadAllBytes(song));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "mp3"), "*.part"));
    }
}
