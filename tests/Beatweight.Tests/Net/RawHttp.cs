using System.Net.Sockets;
using System.Text;

namespace Beatweight.Tests.Net;

/// <summary>Sends a request line exactly as written (no client clean-up of dots or escapes) and reads the status.</summary>
internal static class RawHttp
{
    public static async Task<int> Status(Uri server, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        NetworkStream stream = client.GetStream();
        byte[] request = Encoding.ASCII.GetBytes("GET " + target + " HTTP/1.1\r\nHost: " + server.Authority + "\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        string line = await reader.ReadLineAsync() ?? "";
        string[] parts = line.Split(' ');
        return parts.Length > 1 && int.TryParse(parts[1], out int status) ? status : -1;
    }
}
