/*
 * Loads songs and previews through WebLoadMgr and checks the files in the cache, the callbacks,
 * the progress values and the logged errors. URLs come either from Signed, which the running
 * content server accepts, or from the faulty server, which breaks the answer in a chosen way.
 * Nothing moves until the rig steps, so a test queues its jobs, steps until a result shows, and
 * often settles some frames more to catch late reports. CacheEntries and the lists first and
 * second hold what a test compares at the end.
 */
using Beatweight.ContentServer;
using Beatweight.Net;
using Beatweight.Tests.Net;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Loader;

/// <summary>The loader road's file jobs: downloads into the cache through the task host, on loopback.</summary>
public sealed class WebLoadTests : EngineTest, IClassFixture<ServedSongs>, IDisposable
{
    private readonly ServedSongs served;
    private readonly LoaderRig rig;
    private readonly EmbeddedContentServer server;
    private readonly FaultyServer faulty = new();
    private readonly List<int> first = [];
    private readonly List<int> second = [];

    public WebLoadTests(ServedSongs served)
    {
        this.served = served;
        rig = new LoaderRig();
        server = EmbeddedContentServer.Start(served.Folder, LoaderRig.Key);
        LoaderRig.Use(server);
    }

    /// <summary>
    /// Stops both servers before the inherited Dispose cleans up; the explicit form is what xUnit
    /// calls through the interface.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        faulty.Dispose();
        Dispose();
    }

    private static WebLoadMgr Jobs => WebLoadMgr.Instance;

    /// <summary>
    /// Signs with the key the server was started with and a stamp of the current time, so a URL is
    /// made right before its use.
    /// </summary>
    private string Signed(int song, bool preview = false)
    {
        string stamp = CdnUrl.TimeStamp(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        string baseUrl = server.BaseAddress.ToString();
        return (preview ? CdnUrl.Preview(baseUrl, LoaderRig.Key, stamp, song) : CdnUrl.Song(baseUrl, LoaderRig.Key, stamp, song)).Url;
    }

    /// <summary>
    /// Lists files at every depth, relative to the data folder and sorted, so one comparison also
    /// catches stray partial files. A missing folder counts as empty, because enumerating it would
    /// throw.
    /// </summary>
    private string[] CacheEntries => Directory.Exists(DataDir)
        ? [.. Directory.EnumerateFileSystemEntries(DataDir, "*", SearchOption.AllDirectories).Where(File.Exists).Select(p => Path.GetRelativePath(DataDir, p)).Order()]
        : [];

    [Fact]
    public void Two_songs_loaded_at_once_both_report_to_the_second_caller_with_their_own_ids()
    {
        Jobs.LoadFile(1003, Signed(1003), first.Add);
        // This callback takes the place of the first one for both songs, although 1003 was queued
        // with the other.
        Jobs.LoadFile(1004, Signed(1004), second.Add);
        Assert.True(rig.StepUntil(() => second.Count == 2), "the downloads never both reported");
        rig.Settle();

        Assert.Empty(first);
        // Sorted because either download may finish first.
        Assert.Equal([1003, 1004], second.Order());
        Assert.Equal([Path.Combine("mp3", "1003.mp3"), Path.Combine("mp3", "1004.mp3")], CacheEntries);
        Assert.Equal(served.Song(1003), File.ReadAllBytes(Path.Combine(DataDir, "mp3", "1003.mp3")));
        Assert.Equal(served.Song(1004), File.ReadAllBytes(Path.Combine(DataDir, "mp3", "1004.mp3")));
        // Written jobs stay listed at 1 and let go of their bodies.
        Assert.Equal(1f, Jobs.GetDownloadProgress(1003));
        Assert.All(Jobs.SongJobs, job => Assert.Null(job.request));
        // A song without a job has progress 0, not an error.
        Assert.Equal(0f, Jobs.GetDownloadProgress(1005));
    }

    [Fact]
    public void A_preview_goes_to_the_audition_folder_and_reports_to_its_own_caller()
    {
        Jobs.LoadFile(1004, Signed(1004), first.Add);
        // Previews keep a callback of their own, so this call does not take over the song's report
        // as a second LoadFile would.
        Jobs.LoadAudition(1003, Signed(1003, preview: true), second.Add);
        Assert.True(rig.StepUntil(() => first.Count + second.Count == 2), "the downloads never both reported");

        Assert.Equal([1004], first);
        Assert.Equal([1003], second);
        Assert.Equal(served.Preview(1003), File.ReadAllBytes(Path.Combine(DataDir, "audition", "1003r.mp3")));
        Assert.Equal(1f, Jobs.GetAuditionDownloadProgress(1003));
        Assert.Equal(0f, Jobs.GetAuditionDownloadProgress(1004));
    }

    /// <summary>
    /// A row names the fault and a piece of text that at least one of the logged failures must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "refused signature", "403" },
        { "server error", "500" },
        { "body cut off midway", "Connection closed" },
        { "empty body", "empty" },
        { "body that is not audio", "bytes where song 1003 has" },
        { "no server", "Cannot connect" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_writes_nothing_logs_its_error_and_reports_nothing(string fault, string error)
    {
        // For the refused signature, the URL is signed for 1003.mp3 and its last part swapped for
        // 1004.mp3, so signature and file disagree and the server answers 403. The last arm names
        // a loopback port where no server is expected, which gives the connection error.
        string url = fault switch
        {
            "refused signature" => Signed(1003).Replace("/temp/", "/temp/", StringComparison.Ordinal)[..^("1003.mp3".Length)] + "1004.mp3",
            "server error" => faulty.Base("500") + "1003.mp3",
            "body cut off midway" => faulty.Base("cut") + "1003.mp3",
            "empty body" => faulty.Base("empty") + "1003.mp3",
            "body that is not audio" => faulty.Base("html") + "1003.mp3",
            _ => "http://127.0.0.1:1/1003.mp3",
        };
        // A song already cached stays as it was.
        Directory.CreateDirectory(Path.Combine(DataDir, "mp3"));
        // Three bytes no download would produce, so any overwrite or deletion shows.
        File.WriteAllBytes(Path.Combine(DataDir, "mp3", "1004.mp3"), [1, 2, 3]);

        Jobs.LoadFile(1003, url, first.Add);
        Jobs.LoadFile(1004, url.Replace("1003", "1004", StringComparison.Ordinal), first.Add);
        // Waits on the log because a failed download calls nobody back; each of the two jobs logs
        // one line.
        Assert.True(rig.StepUntil(() => Errors.Count(e => e.StartsWith(RoutineMgr.DownLoadFailed, StringComparison.Ordinal)) == 2), "the failures were not logged");
        rig.Settle();

        Assert.Empty(first);
        Assert.Equal([Path.Combine("mp3", "1004.mp3")], CacheEntries);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(DataDir, "mp3", "1004.mp3")));
        // The two downloads fail in whichever order their answers come.
        string[] lines = [.. Errors.Where(e => e.StartsWith(RoutineMgr.DownLoadFailed, StringComparison.Ordinal))];
        // One matching line is enough: the text about song 1003 cannot be asked of the line for
        // 1004.
        Assert.Contains(lines, line => line.Contains(error, StringComparison.Ordinal));
        // The server's address must stay out of the log.
        Assert.All(lines, line => Assert.DoesNotContain("127.0.0.1", line));
        Assert.Equal(0f, Jobs.GetDownloadProgress(1003));
        Assert.Equal(0, rig.Routines.RunningTaskCount);
    }

    [Fact]
    public void A_download_cut_off_by_switching_the_host_off_leaves_nothing_and_reports_nothing()
    {
        Jobs.LoadFile(1003, faulty.Base("stall") + "1003.mp3", first.Add);
        // A few frames let the request start, so the switch-off cuts a running download.
        rig.Settle(3);
        rig.Routines.Enabled = false;
        rig.Settle(5);

        Assert.Empty(first);
        Assert.Empty(CacheEntries);
        Assert.Equal(0f, Jobs.GetDownloadProgress(1003));

        // The job can be loaded again once the host is back, now from a server that answers.
        rig.Routines.Enabled = true;
        // The cut-off job is still listed, although its progress is 0.
        WebLoad job = Assert.Single(Jobs.SongJobs);
        // A separate job for the same song with a good URL and no callback. The old job still
        // points at the stalled server, so the file can only come from this one.
        var again = new WebLoad(1003, Signed(1003), null);
        Jobs.ToLoad(again);
        Jobs.ToLoad(job);
        // The file alone is not enough to wait for, since the job may still be loading when it
        // appears.
        Assert.True(rig.StepUntil(() => File.Exists(Path.Combine(DataDir, "mp3", "1003.mp3")) && !again.IsLoading), "the song never arrived");
        Assert.Equal(served.Song(1003), File.ReadAllBytes(Path.Combine(DataDir, "mp3", "1003.mp3")));
    }

    [Fact]
    public void Removing_a_song_drops_all_its_jobs_and_keeps_the_others_in_order()
    {
        // A stalled address and no frames stepped keep the jobs unfinished, so only the removal
        // can change the list.
        string url = faulty.Base("stall") + "x.mp3";
        Jobs.LoadFile(1003, url, null);
        Jobs.LoadFile(1004, url, null);
        // Song 1004 is queued twice, so removing just the first match would leave one behind.
        Jobs.LoadFile(1004, url, null);
        Jobs.LoadFile(1005, url, null);

        Jobs.RemoveWebLoad(1004);

        Assert.Equal([1003, 1005], Jobs.SongJobs.Select(j => j.SongID));
    }
}
