/*
 * Answers HTTP requests with chosen faults, so that the loader's error handling can be tested on
 * loopback. The constructor starts listening and leaves AcceptLoop running in the background; each
 * connection goes to its own Serve task, which reads the request path and picks the fault from its
 * first segment. Head and Answer write the raw reply. One cancellation token links them all:
 * Dispose cancels it, which ends the accept loop and releases stalled connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Beatweight.Tests.Net;

/// <summary>
/// A server on 127.0.0.1 that gets things wrong on purpose, chosen by the first part of the path:
/// "/notjson", "/nodata" (time replies), "/500", "/stall", "/cut", "/empty", "/html" (song answers).
/// Point a base address at "http://127.0.0.1:PORT/cut/" and every address under it is cut off.
/// </summary>
internal sealed class FaultyServer : IDisposable
{
    /// <summary>
    /// Half of the body that "stall" and "cut" announce: they promise 100,000 bytes and send these
    /// 50,000.
    /// </summary>
    private static readonly byte[] half = new byte[50_000];

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public FaultyServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The real port is known only after the listener has started, which the constructor sees to.
    /// The trailing slash lets callers append a file name directly.
    /// </summary>
    public string Base(string fault) => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/" + fault + "/";

    public void Dispose()
    {
        // Cancelling comes first, because the catch filters let an exception pass quietly only
        // once the token is cancelled. Stopping the listener first could make the pending accept
        // fail outside that filter.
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
            // Serving is not awaited, so a stalled connection does not keep the next one from
            // being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    /// <summary>
    /// Serves one request and then closes the connection. An IOException is swallowed because a
    /// client may hang up in the middle of an answer, as an aborted request does.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadPath(stream);
                // "/cut/1003.mp3" gives "cut". A bare "/" leaves no segment and gives an empty
                // string, which falls through to the HTML page.
                string fault = path.Split('/', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                switch (fault)
                {
                    case "notjson":
                        await Answer(stream, "200 OK", "<html>the time is now</html>"u8.ToArray());
                        break;
                    case "nodata":
                        await Answer(stream, "200 OK", """{"api":"mtop.common.getTimestamp","v":"*","ret":["SUCCESS"],"data":{}}"""u8.ToArray());
                        break;
                    case "500":
                        await Answer(stream, "500 Internal Server Error", "oops"u8.ToArray());
                        break;
                    case "stall":
                        await Head(stream, "200 OK", half.Length * 2);
                        await stream.WriteAsync(half);
                        // Holds the connection open without sending more until Dispose cancels the
                        // token, so the client sees neither an end nor an error.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        break;
                    case "cut":
                        await Head(stream, "200 OK", half.Length * 2);
                        // Leaving the switch here closes the client with half of the announced
                        // bytes missing, which the reader sees as a broken connection.
                        await stream.WriteAsync(half);
                        break;
                    case "empty":
                        await Answer(stream, "200 OK", []);
                        break;
                    default:
                        await Answer(stream, "200 OK", Encoding.UTF8.GetBytes("<html><body>" + new string('x', 5000) + "</body></html>"));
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

    /// <summary>
    /// Reads one byte at a time up to the blank line that ends the headers, or until the peer
    /// closes. From "GET /cut/1003.mp3 HTTP/1.1" it returns the middle part, and from a request
    /// line without a second word it returns "/".
    /// </summary>
    private static async Task<string> ReadPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) > 0)
            head.Append((char)one[0]);
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    /// <summary>
    /// The length is announced as given and not checked against what follows, which is what makes
    /// the cut and stalled bodies possible.
    /// </summary>
    private static Task Head(NetworkStream stream, string status, int length) => stream.WriteAsync(Encoding.ASCII.GetBytes(
        "HTTP/1.1 " + status + "\r\nConnection: close\r\nContent-Length: " + length + "\r\n\r\n")).AsTask();

    private static async Task Answer(NetworkStream stream, string status, byte[] body)
    {
        await Head(stream, status, body.Length);
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }
}
