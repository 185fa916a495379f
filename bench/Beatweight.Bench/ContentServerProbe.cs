/*
 * Starts the content server in this process on the repository's server assets, then measures how
 * it copes with a burst of signed downloads. A short sequential warm-up runs first; after it,
 * every request task is created and parked on one shared gate, and opening that gate starts them
 * together. Each task writes its own slot in the timings and bumps a shared error count, which
 * also decides the exit code: 0 only when nothing failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Threading;
using Beatweight.ContentServer;

namespace Beatweight.Bench;

/// <summary>
/// Many players at once on the content server: N signed preview requests fired together on
/// loopback, each timed from send to last byte. Prints one JSON line: errors, p50, p99, max (ms).
/// Run with `dotnet run -c Release --project bench/Beatweight.Bench -- content-probe [--requests N]`.
/// </summary>
internal static class ContentServerProbe
{
    private const string Key = "benchbenchbenchbenchbenchbenchb";

    public static async Task<int> Run(string[] args)
    {
        int requests = 1000;
        int at = Array.IndexOf(args, "--requests");
        // A trailing --requests with no value keeps the default of 1000; a value that is not an
        // integer throws.
        if (at >= 0 && at + 1 < args.Length)
            requests = int.Parse(args[at + 1], CultureInfo.InvariantCulture);

        string content = Path.Combine(RepoRoot(), "assets", "server");
        string[] previews = [.. Directory.GetFiles(Path.Combine(content, "temp", "reviewList"), "*.mp3").Select(Path.GetFileName).OfType<string>()];
        // Runs parallel to previews, so the same wrapped index gives a request's file and the body
        // length it must return.
        long[] sizes = [.. previews.Select(p => new FileInfo(Path.Combine(content, "temp", "reviewList", p)).Length)];

        await using var server = EmbeddedContentServer.Start(content, Key);
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(60),
        };

        string stamp = UrlSignature.Stamp(DateTimeOffset.UtcNow);
        // The index wraps round the previews: with 3 files, request 4 asks for previews[1]. The
        // signature and the path must use the same stamp and file name.
        Uri Address(int i) => new(server.BaseAddress, stamp + "/" + UrlSignature.Sign(Key, stamp, UrlSignature.PreviewFolder, previews[i % previews.Length])
            + UrlSignature.PreviewFolder + previews[i % previews.Length]);

        // Warm the server and the client's code paths before the timed burst.
        for (int i = 0; i < 20; i++)
            _ = await client.GetByteArrayAsync(Address(i)).ConfigureAwait(false);

        // Without asynchronous continuations, SetResult could run the waiting requests' first
        // steps one after another on this thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var timings = new double[requests];
        int errors = 0;
        async Task One(int i)
        {
            await gate.Task.ConfigureAwait(false);
            long start = Stopwatch.GetTimestamp();
            try
            {
                using HttpResponseMessage answer = await client.GetAsync(Address(i)).ConfigureAwait(false);
                byte[] body = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                if ((int)answer.StatusCode != 200 || body.Length != sizes[i % sizes.Length])
                    Interlocked.Increment(ref errors);
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref errors);
            }
            catch (TaskCanceledException)
            {
                Interlocked.Increment(ref errors);
            }
            // Failed requests are timed too, so a timeout shows up in the percentiles as well as
            // in the error count.
            timings[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // Spreading into an array runs the lazy Select now, so every task has reached the gate
        // before the burst clock starts.
        Task[] all = [.. Enumerable.Range(0, requests).Select(One)];
        long burst = Stopwatch.GetTimestamp();
        gate.SetResult();
        await Task.WhenAll(all).ConfigureAwait(false);
        double seconds = Stopwatch.GetElapsedTime(burst).TotalSeconds;

        Array.Sort(timings);
        // Nearest rank, which needs the sorted array: for 1000 timings, P(0.5) reads index 499.
        double P(double q) => timings[Math.Min(timings.Length - 1, (int)Math.Ceiling(q * timings.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"requests\":{requests},\"errors\":{errors},\"served\":{server.ServedFiles},\"p50_ms\":{P(0.5):F1},\"p99_ms\":{P(0.99):F1},\"max_ms\":{timings[^1]:F1},\"seconds\":{seconds:F2}}}"));
        return errors == 0 ? 0 : 1;
    }

    private static string RepoRoot()
    {
        // Climbs from the binary's folder, so the current directory does not matter.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Beatweight.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
