using System.Text.Json;
using Beatweight.ContentServer;

namespace Beatweight.Tests.Net;

public sealed class ContentServerTests : IDisposable
{
    private const string Key = "qwertyuiopasdfghjklzxcvbnmqwert";

    // 2026-03-05 01:02:30 UTC is 09:02 at UTC+8.
    private static readonly DateTimeOffset now = new(2026, 3, 5, 1, 2, 30, TimeSpan.Zero);
    /// <summary>
    /// Must match the fixed clock above: year to minute at UTC+8, with the 30 seconds dropped.
    /// </summary>
    private const string Stamp = "202603050902";

    private readonly string content = Directory.CreateTempSubdirectory("beatweight-content-").FullName;
    private readonly EmbeddedContentServer server;

    public ContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "temp", "reviewList"));
        File.WriteAllBytes(Path.Combine(content, "temp", "1003.mp3"), [1, 2, 3, 4]);
        File.WriteAllBytes(Path.Combine(content, "temp", "reviewList", "1003r.mp3"), [5, 6]);
        // Lies inside the content root but outside the temp folder, as the target for the cases
        // that try to climb out.
        File.WriteAllText(Path.Combine(content, "secret.txt"), "not for players");
        server = EmbeddedContentServer.Start(content, Key, new ContentServerOptions { Clock = new ManualClock(now) });
    }

    public void Dispose()
    {
        // The server stops before its folder is deleted, so it no longer serves from files that
        // are going away.
        server.Dispose();
        Directory.Delete(content, recursive: true);
    }

    /// <summary>
    /// The folder carries its own leading and trailing slash, so the parts join into
    /// /stamp/signature/temp/1003.mp3 without further separators.
    /// </summary>
    private static string Signed(string stamp, string folder, string file) =>
        "/" + stamp + "/" + UrlSignature.Sign(Key, stamp, folder, file) + folder + file;

    private static string Signature(string folder, string file) => UrlSignature.Sign(Key, Stamp, folder, file);

    public static TheoryData<string, string, int> Requests()
    {
        string song = Signature("/temp/", "1003.mp3");
        string tampered = (song[0] == '0' ? "1" : "0") + song[1..];
        return new()
        {
            { "a fresh song address", Signed(Stamp, "/temp/", "1003.mp3"), 200 },
            { "a fresh preview address", Signed(Stamp, "/temp/reviewList/", "1003r.mp3"), 200 },
            { "a stamp 29 minutes old", Signed("202603050833", "/temp/", "1003.mp3"), 200 },
            { "a tampered signature", "/" + Stamp + "/" + tampered + "/temp/1003.mp3", 403 },
            { "the signature in capitals", "/" + Stamp + "/" + song.ToUpperInvariant() + "/temp/1003.mp3", 403 },
            { "the song's signature on the preview", "/" + Stamp + "/" + song + "/temp/reviewList/1003r.mp3", 403 },
            { "a stamp 31 minutes old", Signed("202603050831", "/temp/", "1003.mp3"), 403 },
            { "a stamp 31 minutes ahead", Signed("202603050933", "/temp/", "1003.mp3"), 403 },
            { "a stamp at UTC instead of UTC+8", Signed("202603050102", "/temp/", "1003.mp3"), 403 },
            { "a stamp that is no date", Signed("202613450902", "/temp/", "1003.mp3"), 403 },
            { "an unknown file, signed", Signed(Stamp, "/temp/", "9999.mp3"), 404 },
            { "an unknown file, badly signed", "/" + Stamp + "/" + song + "/temp/9999.mp3", 403 },
            { "a song looked for among the previews", Signed(Stamp, "/temp/reviewList/", "1003.mp3"), 404 },
            { "a .. out of the folder", Signed(Stamp, "/temp/", "..") + "/secret.txt", 404 },
            { "%2e%2e out of the folder", "/" + Stamp + "/" + Signature("/temp/", "../secret.txt") + "/temp/%2e%2e/secret.txt", 404 },
            { "%2e%2e%2f in the file name", "/" + Stamp + "/" + Signature("/temp/", "../secret.txt") + "/temp/%2e%2e%2fsecret.txt", 404 },
            { "a plain .. that stays inside", "/" + Stamp + "/" + song + "/temp/../temp/1003.mp3", 404 },
            { "a backslash", "/" + Stamp + "/" + Signature("/temp/", "..\\secret.txt") + "/temp/..\\secret.txt", 404 },
            { "an absolute path", "/" + Stamp + "/" + Signature("/temp/", "/etc/passwd") + "/temp//etc/passwd", 404 },
            { "an encoded absolute path", "/" + Stamp + "/" + Signature("/temp/", "/etc/passwd") + "/temp/%2fetc%2fpasswd", 404 },
            { "the content root", "/secret.txt", 404 },
            { "a query string", Signed(Stamp, "/temp/", "1003.mp3") + "?x=1", 404 },
            { "a signed stamp of year 1, before the first moment at UTC+8", Signed("000101010000", "/temp/", "1003.mp3"), 403 },
            { "a signed stamp of the last minute of year 9999", Signed("999912312359", "/temp/", "1003.mp3"), 403 },
            { "a signed stamp of a day that never was", Signed("202602300902", "/temp/", "1003.mp3"), 403 },
            { "a signed stamp with a sign", Signed("+20260305090", "/temp/", "1003.mp3"), 403 },
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_gets_the_file_only_with_a_good_signature_a_fresh_stamp_and_a_listed_name(string what, string target, int status)
    {
        // The target goes out through RawHttp as written, since HttpClient's Uri would resolve the
        // dot segments before the server saw them. Comparing inside Assert.True lets a failure
        // name its case.
        Assert.True(status == await RawHttp.Status(server.BaseAddress, target), what);
    }

    [Fact]
    public async Task A_good_address_brings_the_file_byte_for_byte()
    {
        using var client = new HttpClient();
        byte[] body = await client.GetByteArrayAsync(new Uri(server.BaseAddress, Signed(Stamp, "/temp/", "1003.mp3")));
        Assert.Equal([1, 2, 3, 4], body);
        Assert.Equal(1, server.ServedFiles);
    }

    [Fact]
    public async Task The_time_endpoint_answers_the_servers_unix_milliseconds_as_a_string()
    {
        using var client = new HttpClient();
        string text = await client.GetStringAsync(new Uri(server.BaseAddress, "/rest/api3.do?api=mtop.common.getTimestamp"));
        using var reply = JsonDocument.Parse(text);
        // GetString throws on a JSON number, so this also proves that the milliseconds are sent as
        // text.
        Assert.Equal(now.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), reply.RootElement.GetProperty("data").GetProperty("t").GetString());
        Assert.Equal(404, await RawHttp.Status(server.BaseAddress, "/rest/api3.do?api=other"));
    }

    [Fact]
    public async Task A_server_whose_window_is_as_wide_as_time_still_reads_every_stamp()
    {
        using EmbeddedContentServer wide = EmbeddedContentServer.Start(content, Key, new ContentServerOptions { Clock = new ManualClock(now), StampWindow = TimeSpan.MaxValue });
        Assert.Equal(200, await RawHttp.Status(wide.BaseAddress, Signed("999912312359", "/temp/", "1003.mp3")));
        Assert.Equal(403, await RawHttp.Status(wide.BaseAddress, Signed("000101010000", "/temp/", "1003.mp3")));
    }

    [Fact]
    public void A_server_without_a_key_does_not_start()
    {
        // The exception comes from Start itself, so there is no second server to dispose.
        Assert.Throws<ArgumentException>(() => EmbeddedContentServer.Start(content, ""));
    }
}
