/*
 * Starts the content server with the dotnet command and checks its start-up, its answers and its
 * log from outside. Server builds the command line and the environment for both tests. One test
 * gives no key and expects the process to end by itself. The other waits for the listening line in
 * the output to learn the port, sends good and broken requests, and then searches the collected
 * output for the key and the signature.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Beatweight.ContentServer;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Net;

/// <summary>The content server as its own program, as a deployment starts it.</summary>
public sealed partial class StandaloneServerTests
{
    private const string Key = "poiuytrewqlkjhgfdsamnbvcxzpoiuy";

    private static readonly string content = Path.Combine(RepoPaths.Assets, "server");

    /// <summary>
    /// Port 0 lets the system pick a free port, so runs side by side do not collide; the real port
    /// is read from the server's output. Extra arguments come last.
    /// </summary>
    private static ProcessStartInfo Server(string? key, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Beatweight.ContentServer.dll"), "--content", content, "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(arg);
        foreach (string arg in more)
            start.ArgumentList.Add(arg);
        // The child inherits this machine's environment, so a key set there is removed first; with
        // a null key the server then really has none. The double underscore is how an environment
        // variable spells the colon in Cdn:SignKey.
        start.Environment.Remove("Cdn__SignKey");
        if (key is not null)
            start.Environment["Cdn__SignKey"] = key;
        return start;
    }

    [Fact]
    public void Without_a_key_the_server_refuses_to_start()
    {
        using Process process = Process.Start(Server(null))!;
        // Reading to the end returns only when the process closes its error stream, so the wait
        // that follows is normally short.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("Cdn:SignKey", error);
    }

    /// <summary>
    /// The levels are raised to Trace because that is where the framework tells most about a
    /// request, including ones it rejects.
    /// </summary>
    public static TheoryData<string, string[]> Logging => new()
    {
        { "the default levels", [] },
        { "everything at Trace", ["--Logging:LogLevel:Default=Trace", "--Logging:LogLevel:Microsoft.AspNetCore=Trace"] },
        {
            "Trace for the console and the server's own categories",
            [
                "--Logging:Console:LogLevel:Default=Trace",
                "--Logging:Console:LogLevel:Microsoft.AspNetCore.Server.Kestrel.BadRequests=Trace",
                "--Logging:Console:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics=Trace",
                "--Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel=Trace",
                "--Logging:LogLevel:*AspNetCore.Server.Kestrel.BadRequests=Trace",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Logging))]
    public async Task The_server_serves_signed_songs_and_its_log_holds_neither_key_nor_signature(string levels, string[] args)
    {
        using Process process = Process.Start(Server(Key, args))!;
        var output = new StringBuilder();
        // Continuations run asynchronously so that the rest of the test does not run on the thread
        // that delivers the server's output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(object sender, DataReceivedEventArgs e)
        {
            // A null line marks the end of a stream.
            if (e.Data is null)
                return;
            // Standard output and standard error are read separately and may deliver lines at the
            // same time, and StringBuilder does not allow that.
            lock (output)
                output.AppendLine(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value));
        }
        process.OutputDataReceived += Line;
        process.ErrorDataReceived += Line;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Fails after 60 s if the listening line never comes.
            Uri server = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            string stamp = UrlSignature.Stamp(DateTimeOffset.UtcNow);
            string signature = UrlSignature.Sign(Key, stamp, "/temp/", "1004.mp3");
            using var client = new HttpClient();
            byte[] song = await client.GetByteArrayAsync(new Uri(server, stamp + "/" + signature + "/temp/1004.mp3"));
            Assert.Equal(File.ReadAllBytes(Path.Combine(content, "temp", "1004.mp3")), song);
            // Thirty-two zeros have the shape of a signature but not its value, so the refusal is
            // about the signature and not a malformed path.
            Assert.Equal(403, await RawHttp.Status(server, "/" + stamp + "/" + new string('0', 32) + "/temp/1004.mp3"));
            // Broken request lines carrying a live signature: the server refuses them, and its
            // account of why must not repeat them.
            Assert.Equal(400, await RawHttp.Status(server, "/" + stamp + "/" + signature + "/temp/1004.mp3\0"));
            Assert.NotEqual(200, await RawHttp.Status(server, "/" + stamp + "/" + signature + "/temp/\u0001.mp3"));
            // Log lines arrive some time after the answer, so the output gets half a second to
            // catch up before it is searched.
            await Task.Delay(500);

            string logged;
            lock (output)
                logged = output.ToString();
            Assert.DoesNotContain(Key, logged);
            Assert.True(!logged.Contains(signature, StringComparison.Ordinal), levels + ": the log holds a live signature");
        }
        finally
        {
            // The server runs until it is stopped, so it is killed whether the test passed or
            // failed, and then waited for so that no process is left behind.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
