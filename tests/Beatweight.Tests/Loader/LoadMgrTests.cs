/*
 * Follows a song id through LoadMgr and RoutineMgr to a decoded clip or a cached file, against a
 * content server on loopback. Each test points the settings at that server, or at a faulty one for
 * the part that should fail, starts a load and steps the LoaderRig until a callback or an error
 * line appears. Settling for a few more frames then catches late or repeated reports. Decoded
 * clips are collected in a list, and the decoder can be told to refuse chosen addresses to push
 * the loader on to its next source.
 */
using Beatweight.Audio;
using Beatweight.ContentServer;
using Beatweight.Engine;
using Beatweight.Net;
using Beatweight.Tests.Net;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Loader;

/// <summary>The song file loader's two roads, from a song id to a decoded clip or a cached file, on loopback.</summary>
public sealed class LoadMgrTests : EngineTest, IClassFixture<ServedSongs>, IDisposable
{
    /// <summary>
    /// Shared by all tests of the class as a fixture, while the rig and both servers are made anew
    /// for each test.
    /// </summary>
    private readonly ServedSongs served;
    private readonly LoaderRig rig;
    private readonly EmbeddedContentServer server;
    private readonly FaultyServer faulty = new();
    private readonly List<(int Id, AudioClip? Clip)> decoded = [];
    private readonly List<string> decodedUrls = [];

    public LoadMgrTests(ServedSongs served)
    {
        this.served = served;
        rig = new LoaderRig();
        server = EmbeddedContentServer.Start(served.Folder, LoaderRig.Key);
        LoaderRig.Use(server);
    }

    /// <summary>
    /// Naming IDisposable again on the class sends the runner's call here instead of to the base
    /// class. The servers stop first, then the inherited Dispose does its own clearing up.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        faulty.Dispose();
        Dispose();
    }

    private string CachedSong(int id) => Path.Combine(DataDir, "mp3", id + ".mp3");

    /// <summary>The game's decoder, except that what <paramref name="refuse"/> picks out does not decode.</summary>
    private void Decoder(Func<string, bool> refuse) => WebRequest.AudioDecoder = (data, url) =>
    {
        decodedUrls.Add(url);
        return refuse(url) ? null : Mp3ClipDecoder.Decode(data, url);
    };

    /// <summary>
    /// The last value tells whether the song has to be downloaded. A packaged song that will not
    /// decode does, and so does one that is neither packaged nor cached.
    /// </summary>
    public static TheoryData<string, int, bool> ClipRoads => new()
    {
        { "packaged", 1001, false },
        { "packaged, not decoding", 1001, true },
        { "cached", 1003, false },
        { "not cached", 1003, true },
    };

    [Theory]
    [MemberData(nameof(ClipRoads))]
    public void A_song_is_decoded_from_where_it_first_decodes(string road, int song, bool downloads)
    {
        if (road == "cached")
        {
            Directory.CreateDirectory(Path.Combine(DataDir, "mp3"));
            File.WriteAllBytes(CachedSong(song), served.Song(song));
            // Any request for the time or a file would fail.
            LoaderRig.Use(server, ("TimeService:Host", faulty.Base("500")), ("Cdn:BaseUrl", faulty.Base("500")));
        }
        // Refuses only the packaged copy, so the same song still decodes once it has been
        // downloaded into the cache.
        Decoder(url => road == "packaged, not decoding" && url.Contains("/StreamingAssets/", StringComparison.Ordinal));

        LoadMgr.Instance.LoadMp3(song, (id, clip) => decoded.Add((id, clip)));
        Assert.True(rig.StepUntil(() => decoded.Count > 0), "the song was never decoded");
        rig.Settle();

        (int id, AudioClip? clip) = Assert.Single(decoded);
        Assert.Equal(song, id);
        Assert.Same(rig.Routines.Clip, clip);
        Assert.Equal(downloads ? 1 : 0, server.ServedFiles);
        // A downloaded clip is decoded from the cache file, so it shares its expected path with
        // the cached road; only the packaged road points into the assets.
        string expected = downloads || road == "cached" ? CachedSong(song) : Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", "1001.mp3");
        Assert.Equal(Path.GetFullPath(expected), clip!.FilePath);
        Assert.InRange(clip.Length, 10f, 600f);
        if (downloads)
            Assert.Equal(served.Song(song), File.ReadAllBytes(CachedSong(song)));
        Assert.Null(rig.Routines.LoadRequest);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_cached_file_fails_on_the_spot_without_a_request()
    {
        var failed = new List<int>();
        RoutineMgr.PersistentLoadMp3(1004, (id, clip) => decoded.Add((id, clip)), failed.Add);

        // No frame is stepped after the call, so the failure must be reported before it returns.
        Assert.Equal([1004], failed);
        Assert.Null(rig.Routines.LoadRequest);
        Assert.Equal(0, rig.Routines.RunningTaskCount);
    }

    public static TheoryData<string, string> ClipRoadFailures => new()
    {
        { "no time", LoadMgr.GetUrlFailLine },
        { "no download", RoutineMgr.DownLoadFailed },
        { "downloaded file not decoding", LoadMgr.FinallyFailLine + "1003" },
    };

    [Theory]
    [MemberData(nameof(ClipRoadFailures))]
    public void A_clip_road_that_cannot_end_logs_its_line_and_tells_the_caller_nothing(string fault, string line)
    {
        switch (fault)
        {
            case "no time": LoaderRig.Use(server, ("TimeService:Host", faulty.Base("500"))); break;
            case "no download": LoaderRig.Use(server, ("Cdn:BaseUrl", faulty.Base("500"))); break;
            // Refusing every address lets the download succeed and leaves the decoding of the
            // downloaded file as the step that fails.
            default: Decoder(_ => true); break;
        }

        LoadMgr.Instance.LoadMp3(1003, (id, clip) => decoded.Add((id, clip)));
        Assert.True(rig.StepUntil(() => Errors.Any(e => e.StartsWith(line, StringComparison.Ordinal))), "never logged: " + line);
        // An empty list right after the error line could still fill up, so a few more frames pass
        // before it is checked.
        rig.Settle();

        Assert.Empty(decoded);
        Assert.Equal(0, rig.Routines.RunningTaskCount);
    }

    [Fact]
    public void The_file_road_brings_a_song_into_the_cache_and_reports_its_id_to_the_latest_caller()
    {
        var first = new List<int>();
        var second = new List<int>();
        LoadMgr.Instance.LoadHttpMp3(1003, first.Add);
        // The second call comes before any frame is stepped. Both files still arrive, but its
        // callback takes the place of the first and receives both ids.
        LoadMgr.Instance.LoadHttpMp3(1004, second.Add);
        Assert.True(rig.StepUntil(() => second.Count == 2), "the files never both arrived");
        rig.Settle();

        Assert.Empty(first);
        // Sorted because the two downloads may finish in either order.
        Assert.Equal([1003, 1004], second.Order());
        Assert.Equal(served.Song(1003), File.ReadAllBytes(CachedSong(1003)));
        Assert.Equal(served.Song(1004), File.ReadAllBytes(CachedSong(1004)));
    }

    [Theory]
    [InlineData(LoadMode.None)]
    [InlineData(LoadMode.WebRequest)]
    [InlineData(LoadMode.Resouces)]
    public void The_generic_loader_loads_only_packaged_assets_by_packaged_path(LoadMode mode)
    {
        const string table = "CSV/song_list";
        foreach (LoadPath root in Enum.GetValues<LoadPath>().Append((LoadPath)7))
        {
            string? text = LoadMgr.Load<string>(mode, root, table);
            if (mode == LoadMode.Resouces && root == LoadPath.Packaged)
                Assert.StartsWith("id", text);
            else
                Assert.Null(text);
        }
        // The table exists, but asking for it as an audio clip gives null even in the mode that
        // finds it as text.
        Assert.Null(LoadMgr.Load<AudioClip>(mode, LoadPath.Packaged, table));
    }
}
