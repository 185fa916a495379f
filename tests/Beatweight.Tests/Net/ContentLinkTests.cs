/*
 * Builds a content folder with symbolic links in it, starts the content server on it and asks for
 * signed URLs over HTTP. A sibling folder named outside holds real files that must never be handed
 * out. A test lays out its folders first, then calls Serve, then compares status codes or bytes.
 * The requests are correctly signed and the clock is fixed, so a 404 speaks about the link and not
 * about the signature or the time.
 */
using Beatweight.ContentServer;

namespace Beatweight.Tests.Net;

/// <summary>
/// Links in the content folder, at every depth: the server hands out a file only when the place
/// every link along its path leads to is still inside the content folder.
/// </summary>
public sealed class ContentLinkTests : IDisposable
{
    private const string Key = "qwertyuiopasdfghjklzxcvbnmqwert";
    private static readonly DateTimeOffset now = new(2026, 3, 5, 1, 2, 30, TimeSpan.Zero);
    /// <summary>
    /// The minute of now written eight hours ahead of UTC: 01:02 becomes 09:02. The two values have
    /// to change together.
    /// </summary>
    private const string Stamp = "202603050902";

    private readonly string top = Directory.CreateTempSubdirectory("beatweight-links-").FullName;

    /// <summary>
    /// The link targets really exist, so a 404 cannot come from a dangling link.
    /// </summary>
    public ContentLinkTests()
    {
        Directory.CreateDirectory(Path.Combine(top, "outside", "reviewList"));
        File.WriteAllBytes(Path.Combine(top, "outside", "1003.mp3"), [6, 6, 6]);
        File.WriteAllBytes(Path.Combine(top, "outside", "reviewList", "1003r.mp3"), [6, 6]);
    }

    public void Dispose() => Directory.Delete(top, recursive: true);

    private string Content => Path.Combine(top, "content");

    /// <summary>
    /// The folder begins and ends with a slash, which is why nothing is put between signature,
    /// folder and file. The signature covers both folder and file.
    /// </summary>
    private static string Signed(string folder, string file) =>
        "/" + Stamp + "/" + UrlSignature.Sign(Key, Stamp, folder, file) + folder + file;

    /// <summary>
    /// The server runs on the fixed clock, so the constant stamp does not age.
    /// </summary>
    private EmbeddedContentServer Serve() => EmbeddedContentServer.Start(Content, Key, new ContentServerOptions { Clock = new ManualClock(now) });

    private void RealFolders()
    {
        Directory.CreateDirectory(Path.Combine(Content, "temp", "reviewList"));
        File.WriteAllBytes(Path.Combine(Content, "temp", "1003.mp3"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(Content, "temp", "reviewList", "1003r.mp3"), [1, 2]);
    }

    public static TheoryData<string> LinksOut => new()
    {
        "the song folder",
        "the preview folder",
        "a song file",
        "a song file, through a link to a link",
        "a song file, by a relative link",
        "a song file, through a linked folder inside that climbs out",
    };

    [Theory]
    [MemberData(nameof(LinksOut))]
    public async Task A_link_that_leaves_the_content_folder_serves_nothing(string what)
    {
        string temp = Path.Combine(Content, "temp");
        switch (what)
        {
            case "the song folder":
                // Only the content folder is made, since the link itself takes the name temp. Song
                // and preview both lead outside through it.
                Directory.CreateDirectory(Content);
                Directory.CreateSymbolicLink(temp, Path.Combine(top, "outside"));
                break;
            case "the preview folder":
                Directory.CreateDirectory(temp);
                // A real song beside the linked folder shows that one bad link does not stop the
                // rest from being served.
                File.WriteAllBytes(Path.Combine(temp, "1003.mp3"), [1, 2, 3]);
                Directory.CreateSymbolicLink(Path.Combine(temp, "reviewList"), Path.Combine(top, "outside", "reviewList"));
                break;
            case "a song file":
                Directory.CreateDirectory(temp);
                File.CreateSymbolicLink(Path.Combine(temp, "1003.mp3"), Path.Combine(top, "outside", "1003.mp3"));
                break;
            case "a song file, through a link to a link":
                Directory.CreateDirectory(temp);
                // The first hop from the song stays inside the content folder and only the second
                // leaves it, so checking a single hop would miss it.
                File.CreateSymbolicLink(Path.Combine(Content, "hop.mp3"), Path.Combine(top, "outside", "1003.mp3"));
                File.CreateSymbolicLink(Path.Combine(temp, "1003.mp3"), Path.Combine(Content, "hop.mp3"));
                break;
            case "a song file, by a relative link":
                Directory.CreateDirectory(temp);
                // A relative target counts from the link's own folder: two steps up from
                // content/temp is top, and outside lies beside content.
                File.CreateSymbolicLink(Path.Combine(temp, "1003.mp3"), Path.Combine("..", "..", "outside", "1003.mp3"));
                break;
            default:
                // "inner/.." is inner's parent: the outside folder, not the content folder.
                Directory.CreateDirectory(temp);
                Directory.CreateSymbolicLink(Path.Combine(Content, "inner"), Path.Combine(top, "outside", "reviewList"));
                File.CreateSymbolicLink(Path.Combine(temp, "1003.mp3"), Path.Combine(Content, "inner", "..", "1003.mp3"));
                // This is the file that shortening "inner/.." as plain text would arrive at. A
                // server that did so would find it inside the content folder and answer 200.
                File.WriteAllBytes(Path.Combine(Content, "1003.mp3"), [1, 2, 3]);
                break;
        }
        using EmbeddedContentServer server = Serve();

        // Only the real song beside the linked preview folder is served.
        Assert.Equal(what == "the preview folder" ? 200 : 404, await RawHttp.Status(server.BaseAddress, Signed("/temp/", "1003.mp3")));
        // In the first two cases the preview is reachable only through a link out; in the others
        // there is no preview at all.
        Assert.Equal(404, await RawHttp.Status(server.BaseAddress, Signed("/temp/reviewList/", "1003r.mp3")));
    }

    [Fact]
    public async Task Links_that_stay_inside_the_content_folder_are_served()
    {
        RealFolders();
        Directory.CreateDirectory(Path.Combine(Content, "store"));
        File.WriteAllBytes(Path.Combine(Content, "store", "song.mp3"), [4, 5]);
        // One step up from content/temp is the content folder, so this relative link ends in
        // content/store. The song's name differs from its target's.
        File.CreateSymbolicLink(Path.Combine(Content, "temp", "1004.mp3"), Path.Combine("..", "store", "song.mp3"));
        using EmbeddedContentServer server = Serve();
        using var client = new HttpClient();

        // Comparing bytes shows that the link's target was sent, not merely that something
        // answered.
        Assert.Equal([4, 5], await client.GetByteArrayAsync(new Uri(server.BaseAddress, Signed("/temp/", "1004.mp3"))));
        Assert.Equal([1, 2, 3], await client.GetByteArrayAsync(new Uri(server.BaseAddress, Signed("/temp/", "1003.mp3"))));
    }

    [Fact]
    public async Task A_file_turned_into_a_link_out_after_the_start_is_no_longer_served()
    {
        RealFolders();
        using EmbeddedContentServer server = Serve();
        // Proves that the file is served while it is real, so the later 404 comes from the swap.
        // It also means a check made only at the start or on the first request would not do.
        Assert.Equal(200, await RawHttp.Status(server.BaseAddress, Signed("/temp/", "1003.mp3")));

        // The real file has to go first, because a link cannot be created under a name already in
        // use.
        File.Delete(Path.Combine(Content, "temp", "1003.mp3"));
        File.CreateSymbolicLink(Path.Combine(Content, "temp", "1003.mp3"), Path.Combine(top, "outside", "1003.mp3"));

        Assert.Equal(404, await RawHttp.Status(server.BaseAddress, Signed("/temp/", "1003.mp3")));
    }
}
