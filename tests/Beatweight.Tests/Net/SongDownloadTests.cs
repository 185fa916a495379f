/*
 * Runs WebRequestManager's song download against three loopback servers and checks what it
 * reports, stores and logs. A test points GameSettings at a server with Use, starts a job with
 * Download, then steps the UI rig until a callback lands in successes or failures. The good server
 * serves the real song folder, while the faulty and hostile ones give the broken answer named in
 * their base address. Use comes before Download, since it supplies the addresses and the key. The
 * assertions then read the recorded callbacks, the trace writer and the cache folder under
 * DataDir.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using System.Threading;
using Beatweight.ContentServer;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Net;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.Net;

/// <summary>
/// The real download road, from the time request to the cache file, against our content server on
/// loopback (and a misbehaving one for the failures).
/// </summary>
public sealed partial class SongDownloadTests : EngineTest, IDisposable
{
    /// <summary>
    /// Given both to the good server and, through Use, to the client, so their signatures agree.
    /// The log and the trace are also searched for this text.
    /// </summary>
    private const string Key = "zxcvbnmasdfghjklqwertyuiopzxcvb";
    /// <summary>
    /// A song the server has but the game does not package: the local-song test finds 1001 in the
    /// packaged folder and gets "File not found" for this one. A download of it therefore needs a
    /// request unless a test fills the cache first.
    /// </summary>
    private const int Song = 1003;

    private static readonly string served = Path.Combine(RepoPaths.Assets, "server");

    // Made in the constructor, after the base class has reset the world.
    private readonly UiRig rig;
    private readonly EmbeddedContentServer server;
    /// <summary>
    /// Base(name) picks the broken answer, so one instance serves the time service faults as well
    /// as the song faults.
    /// </summary>
    private readonly FaultyServer faulty = new();
    /// <summary>
    /// Base(fault) picks the answer, and Requests counts what arrived, which lets a test tell how
    /// many redirects were followed.
    /// </summary>
    private readonly HostileServer hostile = HostileServer.ForServedSong(Song, 1004);
    /// <summary>
    /// Collects the trace from the constructor onwards, to be searched for download phases and for
    /// anything that must not be written there.
    /// </summary>
    private readonly StringWriter trace = new();
    /// <summary>
    /// A download reports its song with a null clip; only the local-song test, which sets a
    /// decoder, expects a clip here.
    /// </summary>
    private readonly List<(int Id, AudioClip? Clip)> successes = [];
    private readonly List<string> failures = [];
    private readonly List<float> progress = [];

    public SongDownloadTests()
    {
        rig = new UiRig();
        // Slow enough that the tip sees the song arrive over many frames.
        server = EmbeddedContentServer.Start(served, Key, new ContentServerOptions { BytesPerSecond = 8_000_000 });
        Trace.Open(trace);
        // Opened and closed again so that a test starts with the tip hidden: when ActiveSelf is
        // true after Download, the download opened it.
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);
    }

    /// <summary>
    /// xUnit disposes the test through IDisposable, so this explicit version is the one that runs.
    /// The plain Dispose() at its end means the method inherited from EngineTest, not this one, so
    /// it does not call itself. The servers stop first, then the base class cleans up.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        faulty.Dispose();
        hostile.Dispose();
        Dispose();
    }

    /// <summary>
    /// The folder may not exist until a song is stored, so the failure tests accept a missing
    /// folder as well as an empty one.
    /// </summary>
    private string CacheFolder => Path.Combine(DataDir, "mp3");

    private static string TipText => UiRig.Element(PanelType.TipPanel, "Anchor/BGImage/Text").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Starts from three settings aimed at the good server and lets a test replace only what it
    /// wants broken. With only Cdn:SignKey overridden, for example, both addresses still lead to
    /// the good server, which then answers 403 to the wrong signature.
    /// </summary>
    private void Use(params (string Key, string? Value)[] overrides)
    {
        var values = new Dictionary<string, string?>
        {
            ["Cdn:BaseUrl"] = server.BaseAddress.ToString(),
            ["Cdn:SignKey"] = Key,
            ["TimeService:Host"] = server.BaseAddress.ToString(),
        };
        foreach ((string key, string? value) in overrides)
            values[key] = value;
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
    }

    // The music player's side of the road: progress goes to the tip as a message.
    private void Download(int song = Song) => WebRequestManager.Instance.DownLoadSongByID(song, pro =>
    {
        // The list keeps the raw values for the assertions while the broadcast drives the text of
        // the tip: a last value of 1 shows there as "Loading...100.0".
        progress.Add(pro);
        MessageManager.BroadMessage(DownloadTip.ProgressMessage, pro);
    }, (id, clip) => successes.Add((id, clip)), failures.Add);

    /// <summary>
    /// Plays the game loop on the test's own thread: waits up to 5 ms for work queued for the main
    /// thread, then runs a frame so that the callbacks can fire. With 4000 rounds the waiting ends
    /// after about 20 s plus the time of the frames, so a lost report fails the test instead of
    /// hanging it.
    /// </summary>
    private void StepUntilReported()
    {
        for (int i = 0; i < 4000 && successes.Count + failures.Count == 0; i++)
        {
            SpinWait.SpinUntil(() => MainThread.HasPending, 5);
            rig.Step();
        }
        Assert.True(successes.Count + failures.Count > 0, "the download never reported");
        // A few more frames: a second report would show up here.
        for (int i = 0; i < 10; i++)
        {
            SpinWait.SpinUntil(() => MainThread.HasPending, 2);
            rig.Step();
        }
    }

    /// <summary>
    /// The order matters: the first download has to finish and fill the cache before the second
    /// call can show that the cache is used.
    /// </summary>
    [Fact]
    public void A_song_downloads_with_progress_to_the_tip_into_the_cache_and_then_loads_from_there()
    {
        Use();
        Download();
        // Checked before any frame has run, so the tip has to open inside the Download call
        // itself.
        Assert.True(UiRig.Element(PanelType.TipPanel, "").GameObject.ActiveSelf);
        StepUntilReported();

        Assert.Empty(failures);
        Assert.Equal([(Song, (AudioClip?)null)], successes);
        // Needs a value strictly between the ends; a jump straight from 0 to 1 would not pass.
        Assert.Contains(progress, p => p is > 0f and < 1f);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal("Loading...100.0", TipText);
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, "temp", "1003.mp3")), File.ReadAllBytes(Path.Combine(CacheFolder, "1003.mp3")));
        // Compares the whole folder listing, so a partial or temporary file left beside the song
        // fails here.
        Assert.Equal(["1003.mp3"], Directory.GetFiles(CacheFolder).Select(Path.GetFileName));
        Assert.Equal(1, server.ServedFiles);
        Assert.Equal(0, WebRequestManager.Instance.JobCount);

        // The next load finds the cache: reported at once, no request.
        progress.Clear();
        Download();
        // No frame was stepped since the second call, so this success was reported before Download
        // returned.
        Assert.Equal(2, successes.Count);
        Assert.Equal(0, WebRequestManager.Instance.JobCount);
        Assert.Empty(progress);
        Assert.Equal(1, server.ServedFiles);

        // The log names the address without its signature, and nothing anywhere carries the key.
        string logged = string.Join("\n", LogLines.Select(l => l.Text));
        string traced = trace.ToString();
        Assert.Contains("/…/temp/1003.mp3", logged);
        foreach (string text in new[] { logged, traced })
        {
            Assert.DoesNotContain(Key, text);
            // Matches any run of 32 lower-case hex digits, so it catches a signature without the
            // test having to work out which one was used.
            Assert.DoesNotMatch(Signature(), text);
        }
        // Distinct keeps the order of first appearance, so start, progress, progress, done comes
        // out as three phases. A failed phase anywhere in the trace would add a fourth and break
        // the comparison.
        string[] phases = [.. Regex.Matches(traced, "\"event\":\"download\",\"phase\":\"(\\w+)\"").Select(m => m.Groups[1].Value).Distinct()];
        Assert.Equal(["start", "progress", "done"], phases);
    }

    /// <summary>
    /// 1001 comes from the packaged songs and 1003 from the cache that the test fills. Nothing
    /// steps the rig after Download, so a report that waited for a frame would be missed.
    /// </summary>
    [Theory]
    [InlineData(1001, false)]
    [InlineData(Song, true)]
    public void A_packaged_or_cached_song_is_reported_inside_the_call_without_a_request(int song, bool cached)
    {
        Use();
        if (cached)
        {
            Directory.CreateDirectory(CacheFolder);
            // Has to be the whole song: a cached file that does not match is removed and fetched
            // again, which would break the count of zero served files.
            File.Copy(Path.Combine(served, "temp", song + ".mp3"), Path.Combine(CacheFolder, song + ".mp3"));
        }

        Download(song);

        Assert.Equal([(song, (AudioClip?)null)], successes);
        // The tip opens even though nothing is fetched.
        Assert.True(UiRig.Element(PanelType.TipPanel, "").GameObject.ActiveSelf);
        Assert.Equal(0, WebRequestManager.Instance.JobCount);
        Assert.Equal(0, server.ServedFiles);
    }

    /// <summary>
    /// These words are matched by the switch in the test, where "a page" takes the default arm; a
    /// new word needs an arm of its own.
    /// </summary>
    public static TheoryData<string> BadCacheFiles => new() { "empty", "half", "another song", "a page" };

    [Theory]
    [MemberData(nameof(BadCacheFiles))]
    public void A_cached_file_that_is_not_the_whole_song_is_removed_and_the_song_downloaded_again(string what)
    {
        Use();
        byte[] whole = File.ReadAllBytes(Path.Combine(served, "temp", "1003.mp3"));
        // "Another song" is the subtle case: it is a whole MP3, so the check has to know song 1003
        // in particular and not just recognise audio.
        byte[] bad = what switch
        {
            "empty" => [],
            "half" => whole[..(whole.Length / 2)],
            "another song" => File.ReadAllBytes(Path.Combine(served, "temp", "1004.mp3")),
            _ => "<html>502 Bad Gateway</html>"u8.ToArray(),
        };
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllBytes(Path.Combine(CacheFolder, "1003.mp3"), bad);

        Download();
        StepUntilReported();

        Assert.Empty(failures);
        Assert.Equal([(Song, (AudioClip?)null)], successes);
        // One served file shows that the success came from a new request and not from the bad
        // copy.
        Assert.Equal(1, server.ServedFiles);
        Assert.Equal(whole, File.ReadAllBytes(Path.Combine(CacheFolder, "1003.mp3")));
        Assert.Contains(LogLines, l => l.Text.Contains("cached music of song 1003 is no good", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_downloads_of_one_song_at_once_both_report_and_leave_one_whole_file()
    {
        Use();
        Download();
        Download();
        // Waits for two reports with a loop of its own, because StepUntilReported leaves its main
        // wait at the first one.
        for (int i = 0; i < 4000 && successes.Count + failures.Count < 2; i++)
        {
            SpinWait.SpinUntil(() => MainThread.HasPending, 5);
            rig.Step();
        }

        Assert.Empty(failures);
        Assert.Equal(2, successes.Count);
        // The two jobs do not share a request: each fetches the song, and both end in the same
        // single cache file.
        Assert.Equal(2, server.ServedFiles);
        Assert.Equal(["1003.mp3"], Directory.GetFiles(CacheFolder).Select(Path.GetFileName));
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, "temp", "1003.mp3")), File.ReadAllBytes(Path.Combine(CacheFolder, "1003.mp3")));
    }

    [Fact]
    public void A_job_without_an_address_logs_it_and_reports_its_failure_once()
    {
        var manager = WebRequestManager.Instance;
        // Hands the job straight to the manager, so no settings and no server take part. The empty
        // address is the only thing wrong with it.
        manager.AddRequest(new DownLoadRequest("", DownloadHandlerKind.Bytes, null, _ => successes.Add((0, null)), failures.Add));
        rig.Step(3);

        // Comparing with a one-element list checks the text and also that the failure came once
        // within the three frames.
        Assert.Equal([DownLoadRequest.NullUrlError], failures);
        Assert.Contains(DownLoadRequest.NullUrlError, Errors);
        Assert.Equal(0, manager.JobCount);
    }

    [Fact]
    public void Disposing_the_manager_drops_a_download_under_way_without_a_report()
    {
        // The time request comes first on the road, so a time service that stalls holds the job at
        // its first step and keeps it unfinished until the manager is disposed.
        Use(("TimeService:Host", faulty.Base("stall")));
        Download();
        rig.Step();
        WebRequestManager.Instance.Dispose();
        // Thirty more frames give a late callback the chance to show itself before both lists are
        // checked for emptiness.
        rig.Step(30);

        Assert.Equal(0, WebRequestManager.Instance.JobCount);
        Assert.Empty(successes);
        Assert.Empty(failures);
    }

    /// <summary>
    /// Nothing fills the cache here, so 1003 is in neither place and must fail, while 1001 is found
    /// among the packaged songs.
    /// </summary>
    [Theory]
    [InlineData(1001, null)]
    [InlineData(Song, "File not found")]
    public void A_local_song_decodes_from_the_packaged_folder_or_the_cache(int song, string? error)
    {
        string? decoded = null;
        // Stands in for real decoding: it notes the address it was given and uses the number of
        // bytes as the clip's length. The length check further down therefore compares file sizes,
        // not playing time.
        Beatweight.Engine.WebRequest.AudioDecoder = (data, url) => new AudioClip("song", decoded = url, data.Length);
        WebRequestManager.Instance.DownLoadLocalSong(song, (id, clip) => successes.Add((id, clip)), failures.Add);
        for (int i = 0; i < 400 && successes.Count + failures.Count == 0; i++)
        {
            SpinWait.SpinUntil(() => MainThread.HasPending, 5);
            rig.Step();
        }

        if (error is null)
        {
            (int id, AudioClip? clip) = Assert.Single(successes);
            Assert.Equal(song, id);
            Assert.Equal(new FileInfo(Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", "1001.mp3")).Length, clip!.Length);
            Assert.EndsWith("/StreamingAssets/mp3/1001.mp3", decoded);
        }
        else
        {
            Assert.Equal([error], failures);
        }
    }

    /// <summary>
    /// The first text picks the arm of the switch in the test, the second is a piece of the error
    /// expected. The row for a body that is not audio quotes exact sizes, so it has to change if
    /// the faulty server's page or song 1003 does.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "time service refusing connections", "Cannot connect" },
        { "time reply that is not JSON", "no time in it" },
        { "time reply without data.t", "no time in it" },
        { "bad signature", "403" },
        { "server error", "500" },
        { "server stalling past the limit", "Request timeout" },
        { "body cut off midway", "Connection closed" },
        { "empty body", "empty" },
        { "body that is not audio", "5026 bytes where song 1003 has 2055522" },
        { "body over the size limit", "Body too large" },
        { "HTTPS with an untrusted certificate", "SSL" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_reports_once_with_its_error_and_leaves_no_file(string fault, string error)
    {
        using EmbeddedContentServer? https = fault.StartsWith("HTTPS", StringComparison.Ordinal) ? SelfSignedServer() : null;
        // Each arm breaks one thing and leaves the rest of the road working, so the error can be
        // traced to it. The default arm is the HTTPS case, the only one for which a second server
        // was started.
        switch (fault)
        {
            case "time service refusing connections": Use(("TimeService:Host", "http://127.0.0.1:" + FreePort())); break;
            case "time reply that is not JSON": Use(("TimeService:Host", faulty.Base("notjson"))); break;
            case "time reply without data.t": Use(("TimeService:Host", faulty.Base("nodata"))); break;
            case "bad signature": Use(("Cdn:SignKey", "thisisnotthekeytheserverknowsab")); break;
            case "server error": Use(("Cdn:BaseUrl", faulty.Base("500"))); break;
            // The short limit makes the stall end after half a second instead of the usual
            // timeout.
            case "server stalling past the limit": Use(("Cdn:BaseUrl", faulty.Base("stall")), ("Download:TimeoutSeconds", "0.5")); break;
            case "body cut off midway": Use(("Cdn:BaseUrl", faulty.Base("cut"))); break;
            case "empty body": Use(("Cdn:BaseUrl", faulty.Base("empty"))); break;
            case "body that is not audio": Use(("Cdn:BaseUrl", faulty.Base("html"))); break;
            // The good server answers here; the song's 2055522 bytes are simply more than the
            // 100000 allowed.
            case "body over the size limit": Use(("Download:MaxBytes", "100000")); break;
            default: Use(("Cdn:BaseUrl", https!.BaseAddress.ToString())); break;
        }

        Download();
        StepUntilReported();

        Assert.Empty(successes);
        string reported = Assert.Single(failures);
        Assert.Contains(error, reported, StringComparison.Ordinal);
        // Looks for any entry at all, so a leftover under a temporary name counts as well as a
        // broken 1003.mp3.
        Assert.False(Directory.Exists(CacheFolder) && Directory.EnumerateFileSystemEntries(CacheFolder).Any(), "something was left in the cache");
        Assert.Equal(0, WebRequestManager.Instance.JobCount);
        Assert.Contains("\"phase\":\"failed\"", trace.ToString());
        Assert.DoesNotContain(Key, trace.ToString());
    }

    /// <summary>
    /// Each row gives the fault, whether the table of song files still lists the song, and a piece
    /// of the error. The same fault can read differently: "cut-unannounced" is caught by its length
    /// when the song is listed, and as "cut short" from the audio itself when it is not.
    /// </summary>
    public static TheoryData<string, bool, string> HostileAnswers => new()
    {
        // With the table of song files, as the game runs: the length and the SHA-256 give it away.
        { "cut", true, "Connection closed" },
        { "cut-unannounced", true, "bytes where song 1003 has 2055522" },
        { "short-length", true, "bytes where song 1003 has" },
        { "third", true, "bytes where song 1003 has" },
        { "206", true, "206 Partial Content" },
        { "300", true, "300 Multiple Choices" },
        { "loop", true, "redirects go round in a loop" },
        { "another-host", true, "redirected to another host" },
        { "four-redirects", true, "redirected more than 3 times" },
        { "head-then-html", true, "bytes where song 1003 has" },
        { "another-song", true, "another file than song 1003" },
        { "one-byte-a-second", true, "Request timeout" },
        { "no-answer", true, "Request timeout" },
        // A song the table does not list: the file itself must show it is whole.
        { "cut-unannounced", false, "cut short" },
        { "short-length", false, "cut short" },
        { "third", false, "cut short" },
        { "head-then-html", false, "not MP3 audio after 0.2 s" },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void Nothing_but_the_whole_song_is_ever_cached(string fault, bool listed, string error)
    {
        // The limit of 1.5 s ends the answers that trickle or never come, so those rows do not
        // hold up the run.
        Use(("Cdn:BaseUrl", hostile.Base(fault)), ("Download:TimeoutSeconds", "1.5"));
        // Empties the table before the download starts, leaving no known length or hash for song
        // 1003.
        if (!listed)
            SongFileManager.Instance.Replace([]);

        Download();
        StepUntilReported();

        Assert.Empty(successes);
        string reported = Assert.Single(failures);
        Assert.True(reported.Contains(error, StringComparison.Ordinal), reported);
        Assert.False(Directory.Exists(CacheFolder) && Directory.EnumerateFileSystemEntries(CacheFolder).Any(), "something was left in the cache");
    }

    /// <summary>
    /// The expected count is the redirects plus the request that brings the song: 1 with none, 2
    /// with one, 4 with three. A fourth redirect is refused, as the "four-redirects" row above
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("good", 1)]
    [InlineData("same-host", 2)]
    [InlineData("three-redirects", 4)]
    public void A_song_comes_whole_through_up_to_three_redirects_on_its_own_host(string start, int requests)
    {
        Use(("Cdn:BaseUrl", hostile.Base(start)));

        Download();
        StepUntilReported();

        Assert.Empty(failures);
        Assert.Equal(requests, hostile.Requests);
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, "temp", "1003.mp3")), File.ReadAllBytes(Path.Combine(CacheFolder, "1003.mp3")));
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is stopped before the
    /// number is returned, so a connection there finds nobody listening and is refused.
    /// </summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The certificate names the loopback address and is valid from yesterday to tomorrow, so
    /// neither name nor date is at fault. That leaves the missing trusted issuer as the reason the
    /// client refuses it.
    /// </summary>
    private static EmbeddedContentServer SelfSignedServer()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Both the key and the first certificate are disposed when this method returns, while the
        // server goes on using its own. Exporting to PFX and loading it again gives the server a
        // certificate with a private key of its own.
        X509Certificate2 certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        return EmbeddedContentServer.Start(served, Key, new ContentServerOptions { Certificate = certificate });
    }

    /// <summary>
    /// The shape of a signature in an address: 32 lower-case hex digits.
    /// </summary>
    [GeneratedRegex("[0-9a-f]{32}")]
    private static partial Regex Signature();
}
