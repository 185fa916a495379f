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
internal sealed class HostileServer : FaultServerBase
{
    /// <summary>Every way of answering it knows, but "good" and the redirects that end there.</summary>
    public static readonly string[] Faults =
    [
        "cut", "cut-unannounced", "short-length", "third", "206", "300", "loop", "another-host",
        "four-redirects", "head-then-html", "another-song", "one-byte-a-second", "no-answer",
    ];

    private readonly byte[] song;
    private readonly byte[] other;

    /// <param name="song">The song asked for, whole.</param>
    /// <param name="other">Another song, sent in its place by "another-song".</param>
    public HostileServer(byte[] song, byte[] other)
    {
        this.song = song;
        this.other = other;
    }

    public static HostileServer ForServedSong(int song, int other) => new(
        File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", song + ".mp3")),
        File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", other + ".mp3")));

    protected override string? ContentType => "audio/mpeg";

    protected override async Task Serve(NetworkStream stream, string fault, string path, string rest)
    {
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
                    await stream.WriteAsync(song.AsMemory(i, 1), Stop.Token);
                    await Task.Delay(1000, Stop.Token);
                }
                break;
            case "no-answer":
                await Task.Delay(Timeout.Infinite, Stop.Token);
                break;
            default:
                await Answer(stream, "404 Not Found", []);
                break;
        }
    }
}
