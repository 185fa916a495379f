using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Beatweight.Tests.Net;

/// <summary>
/// A server on 127.0.0.1 that gets things wrong on purpose, chosen by the first part of the path:
/// "/notjson", "/nodata" (time replies), "/500", "/stall", "/cut", "/empty", "/html" (song answers).
/// Point a base address at "http://127.0.0.1:PORT/cut/" and every address under it is cut off.
/// </summary>
internal sealed class FaultyServer : FaultServerBase
{
    /// <summary>
    /// Half of the body that "stall" and "cut" announce: they promise 100,000 bytes and send these
    /// 50,000.
    /// </summary>
    private static readonly byte[] half = new byte[50_000];

    protected override async Task Serve(NetworkStream stream, string fault, string path, string rest)
    {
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
                await Task.Delay(Timeout.Infinite, Stop.Token);
                break;
            case "cut":
                await Head(stream, "200 OK", half.Length * 2);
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
}
