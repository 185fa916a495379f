using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Net;

/// <summary>
/// A song server on 127.0.0.1 that answers a song's address with anything but the whole song, the
/// way chosen by the first part of the path ("http://127.0.0.1:PORT/third/" + a signed address).
/// It does not check signatures: it stands for a broken cache or proxy in front of a real server.
/// "good" answers the whole song, so a retry can be pointed at it.
/// </summary>
internal sealed class HostileServer : IDisposable
{
    /// <summary>Every way of answering it knows, but "good" and the redirects that end there.</summary>
    public static readonly string[] Faults =
    [
        "cut", "cut-unannounced", "short-length", "third", "206", "300", "loop", "another-host",
        "four-redirects", "head-then-html", "another-song", "one-byte-a-second", "no-answer",
    ];

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly byte[] song;
    private readonly byte[] other;
    private int requests;

    /// <param name="song">The song asked for, whole.</param>
    /// <param name="other">Another song, sent in its place by "another-song".</param>
    public HostileServer(byte[] song, byte[] other)
    {
        this.song = song;
        this.other = other;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public static HostileServer ForServedSong(int song, int other) => new(
        File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", song + ".mp3")),
        File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", other + ".mp3")));

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Requests that reached it, redirects followed included.</summary>
    public int Requests => Volatile.Read(ref requests);

    public string Base(string fault) => "http://127.0.0.1:" + Port + "/" + fault + "/";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadPath(stream);
                Interlocked.Increment(ref requests);
                string fault = path.Split('/', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                string rest = path[(fault.Length + 1)..];
                switch (fault)
                {
                    case "good":
                        await Answer(stream, "200 OK", song);
                        break;
                    case "cut":
                        await Head(stream, "200 OK", song.Length);
                        await stream.WriteAsync(song.AsMemory(0, song.Length / 2));
                        break;
                    case "cut-unannounced":
                        await Head(stream, "200 OK", null);
                        await stream.WriteAsync(song.AsMemory(0, song.Length / 2));
                        break;
                    case "short-length":
                        await Answer(stream, "200 OK", song[..(song.Length / 2)]);
                        break;
                    case "third":
                        await Answer(stream, "200 OK", song[..(song.Length / 3)]);
                        break;
                    case "206":
                        await Answer(stream, "206 Partial Content", song[..(song.Length / 2)]);
                        break;
                    case "300":
                        await Answer(stream, "300 Multiple Choices", song[..(song.Length / 2)]);
                        break;
                    case "loop":
                        await Redirect(stream, path);
                        break;
                    case "another-host":
                        // The same machine under another name: a client that follows it gets the song.
                        await Redirect(stream, "http://localhost:" + Port + "/good" + rest);
                        break;
                    case "same-host":
                        await Redirect(stream, "/good" + rest);
                        break;
                    case "four-redirects":
                        await Redirect(stream, "/three-redirects" + rest);
                        break;
                    case "three-redirects":
                        await Redirect(stream, "/two-redirects" + rest);
                        break;
                    case "two-redirects":
                        await Redirect(stream, "/same-host" + rest);
                        break;
                    case "head-then-html":
                        await Answer(stream, "200 OK", [.. song[..4000], .. Encoding.UTF8.GetBytes("<html><body>" + new string('x', 20_000) + "</body></html>")]);
                        break;
                    case "another-song":
                        // As long as the song asked for, so only what the bytes are gives it away.
                        await Answer(stream, "200 OK", other[..Math.Min(other.Length, song.Length)]);
                        break;
                    case "one-byte-a-second":
                        await Head(stream, "200 OK", song.Length);
                        for (int i = 0; i < song.Length; i++)
                        {
                            await stream.WriteAsync(song.AsMemory(i, 1), stop.Token);
                            await Task.Delay(1000, stop.Token);
                        }
                        break;
                    case "no-answer":
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        break;
                    default:
                        await Answer(stream, "404 Not Found", []);
                        break;
                }
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<string> ReadPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) > 0)
            head.Append((char)one[0]);
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    private static Task Head(NetworkStream stream, string status, int? length) => stream.WriteAsync(Encoding.ASCII.GetBytes(
        "HTTP/1.1 " + status + "\r\nConnection: close\r\nContent-Type: audio/mpeg\r\n"
        + (length is int n ? "Content-Length: " + n + "\r\n" : "") + "\r\n")).AsTask();

    private static Task Redirect(NetworkStream stream, string location) => stream.WriteAsync(Encoding.ASCII.GetBytes(
        "HTTP/1.1 302 Found\r\nConnection: close\r\nLocation: " + location + "\r\nContent-Length: 0\r\n\r\n")).AsTask();

    private static async Task Answer(NetworkStream stream, string status, byte[] body)
    {
        await Head(stream, status, body.Length);
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }
}
