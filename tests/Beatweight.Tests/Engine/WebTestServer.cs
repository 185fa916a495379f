/*
 * Accepts connections in a background loop and answers each in its own task, one request per
 * connection. Serve reads the request head, picks an answer by path, and closes the connection
 * when it is done. The stop token ends the waits, and the client list, shared between the accept
 * loop and Dispose, is only touched under its lock. Failures after stop has been cancelled count
 * as normal shutdown.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Beatweight.Tests.Engine;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with a free port, answering a few fixed paths the way a
/// content server can: a whole file, a file in two halves held apart by a gate, a file without a
/// length, a 404, and silence.
/// </summary>
internal sealed class WebTestServer : IDisposable
{
    public static readonly byte[] Song = MakeSong(2000);

    /// <summary>
    /// Port 0 lets the system choose, so the real number can only be read after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = [];

    public WebTestServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>Holds the second half of "/slow" back until it is set.</summary>
    public ManualResetEventSlim SecondHalf { get; } = new(false);

    /// <summary>A port nothing listens on.</summary>
    public static int FreePort()
    {
        // Starting a probe on port 0 makes the system pick an unused port; stopping it frees the
        // port again, so a connection there finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling comes first so that the failures caused by the next lines are recognised as
        // shutdown. Setting the gate frees a "/slow" answer, and closing the clients breaks off
        // reads still pending.
        stop.Cancel();
        SecondHalf.Set();
        listener.Stop();
        lock (clients)
        {
            foreach (TcpClient client in clients)
                client.Dispose();
        }
    }

    private static byte[] MakeSong(int length)
    {
        byte[] bytes = new byte[length];
        // The cast keeps the low byte, so i = 37 gives 259 and is stored as 3. The pattern repeats
        // every 256 bytes, and 1000 is no multiple of that, so the song's two halves differ and
        // swapping them would be noticed.
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)(i * 7);
        return bytes;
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
            catch (SocketException)
            {
                return;
            }
            lock (clients)
                clients.Add(client);
            // Not awaited, so a silent or held connection does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            string path = await ReadRequestPath(stream);
            switch (path)
            {
                case "/song.mp3":
                    await Answer(stream, "200 OK", Song, withLength: true);
                    break;
                case "/nolength":
                    await Answer(stream, "200 OK", Song, withLength: false);
                    break;
                case "/slow":
                    // The head announces all 2000 bytes, though only half follow before the gate.
                    await Write(stream, Head("200 OK", Song.Length));
                    await stream.WriteAsync(Song.AsMemory(0, Song.Length / 2));
                    // Pushes the first half out before the wait.
                    await stream.FlushAsync();
                    SecondHalf.Wait(stop.Token);
                    await stream.WriteAsync(Song.AsMemory(Song.Length / 2));
                    break;
                case "/silent":
                    // Ends only through the stop token, so the connection stays open without an
                    // answer until the server is disposed.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                default:
                    await Answer(stream, "404 Not Found", Encoding.UTF8.GetBytes("no such song"), withLength: true);
                    break;
            }
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
        }
        catch (IOException)
        {
            // The client went away (aborted or timed out).
        }
        finally
        {
            // Closing also marks the end of a body sent without a length.
            client.Dispose();
        }
    }

    /// <summary>
    /// Reads one byte at a time up to the blank line, so nothing past the head is consumed. "GET
    /// /slow HTTP/1.1" yields "/slow"; a connection closed before sending anything yields "/",
    /// which Serve answers with a 404.
    /// </summary>
    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                break;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    /// <summary>
    /// Without a length the client can only tell the body's end by the connection closing, as the
    /// Connection header announces.
    /// </summary>
    private static string Head(string status, int? length) =>
        "HTTP/1.1 " + status + "\r\nConnection: close\r\nContent-Type: application/octet-stream\r\n"
        + (length is null ? "" : "Content-Length: " + length + "\r\n") + "\r\n";

    private static async Task Answer(NetworkStream stream, string status, byte[] body, bool withLength)
    {
        await Write(stream, Head(status, withLength ? body.Length : null));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private static Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();
}
