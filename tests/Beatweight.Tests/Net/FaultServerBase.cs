using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Beatweight.Tests.Net;

/// <summary>
/// A test server on 127.0.0.1 that answers each request the way the first part of its path names
/// ("http://127.0.0.1:PORT/FAULT/..."): the listening, the request line and the writing of heads
/// and bodies; a subclass says what each fault sends.
/// </summary>
internal abstract class FaultServerBase : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private int requests;

    protected FaultServerBase()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Requests that reached it, redirects followed included.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Cancelled as the server stops: a fault that waits waits on it.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    /// <summary>The Content-Type its heads give, or null for none.</summary>
    protected virtual string? ContentType => null;

    public string Base(string fault) => "http://127.0.0.1:" + Port + "/" + fault + "/";

    public void Dispose()
    {
        Stop.Cancel();
        listener.Stop();
    }

    /// <summary>Answers one request: <paramref name="fault"/> is the first part of the path, <paramref name="rest"/> what follows it.</summary>
    protected abstract Task Serve(NetworkStream stream, string fault, string path, string rest);

    protected Task Head(NetworkStream stream, string status, int? length) => stream.WriteAsync(Encoding.ASCII.GetBytes(
        "HTTP/1.1 " + status + "\r\nConnection: close\r\n"
        + (ContentType is string type ? "Content-Type: " + type + "\r\n" : "")
        + (length is int n ? "Content-Length: " + n + "\r\n" : "") + "\r\n")).AsTask();

    protected static Task Redirect(NetworkStream stream, string location) => stream.WriteAsync(Encoding.ASCII.GetBytes(
        "HTTP/1.1 302 Found\r\nConnection: close\r\nLocation: " + location + "\r\nContent-Length: 0\r\n\r\n")).AsTask();

    protected async Task Answer(NetworkStream stream, string status, byte[] body)
    {
        await Head(stream, status, body.Length);
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private async Task AcceptLoop()
    {
        CancellationToken stop = Stop.Token;
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            _ = Task.Run(() => Serve(client, stop));
        }
    }

    private async Task Serve(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadPath(stream);
                Interlocked.Increment(ref requests);
                string fault = path.Split('/', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                await Serve(stream, fault, path, path[Math.Min(path.Length, fault.Length + 1)..]);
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
}
