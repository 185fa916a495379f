/*
 * Runs WebRequest against a test server, file addresses and bad addresses, and checks the status,
 * error, body and progress it ends with. The transfer goes on outside the frame loop and its
 * result shows only once host.Step runs a frame, so most tests send a request and then step frames
 * through StepUntil until a condition holds. StepUntil goes through StepOnce, which waits briefly
 * for pending main-thread work before each frame. The server holds back the second half of the
 * /slow body until a test sets server.SecondHalf, which lets tests look at a half-finished
 * download.
 */
using System.Collections;
using System.Text;
using System.Threading;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class WebRequestTests : EngineTest, IDisposable
{
    private readonly WebTestServer server = new();
    private readonly HeadlessHost host = new(new EngineLoop(), new FixedStepScript(1f / 60f));

    /// <summary>
    /// xUnit builds a new instance for each test case, so every test starts with one frame already
    /// run on its own host.
    /// </summary>
    public WebRequestTests() => host.Step();

    /// <summary>
    /// Being explicit, this is what a call through IDisposable reaches: the server stops first,
    /// then the inherited cleanup runs. The plain Dispose() inside names the inherited method, so
    /// this does not call itself.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        Dispose();
    }

    [Fact]
    public void A_song_download_reports_progress_from_its_length_then_the_whole_body()
    {
        using var request = WebRequest.Get(server.Url("/slow"));
        request.Send();

        // Progress is exactly 0.5 only while the count stands at half the announced length, so the
        // checks below must come before SecondHalf is set.
        StepUntil(() => request.DownloadedBytes >= WebTestServer.Song.Length / 2);
        Assert.False(request.IsDone);
        Assert.Equal(200, request.Status);
        Assert.Equal(WebTestServer.Song.Length, request.ContentLength);
        Assert.Equal(0.5f, request.DownloadProgress);

        server.SecondHalf.Set();
        StepUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.Status);
        Assert.Equal(WebTestServer.Song, request.Bytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_body_without_a_length_shows_no_progress_until_it_has_all_arrived()
    {
        using var request = WebRequest.Get(server.Url("/nolength"));
        request.Send();
        // Progress is checked before every frame, so a guessed value on any frame before the end
        // would fail the test.
        while (!request.IsDone)
        {
            Assert.Equal(0f, request.DownloadProgress);
            StepOnce();
        }
        Assert.Equal(WebTestServer.Song, request.Bytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_refused_address_ends_with_a_404_status_an_error_and_the_servers_body()
    {
        using var request = WebRequest.Get(server.Url("/temp/1002.mp3"));
        request.Send();
        StepUntil(() => request.IsDone);

        Assert.Equal(404, request.Status);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such song", request.Text);
    }

    /// <summary>
    /// The rows hold names, not addresses, because a static property cannot reach the server that
    /// belongs to one test instance. Only the silent server gets a nonzero timeout, since its case
    /// is the one that ends by waiting.
    /// </summary>
    public static TheoryData<string, float, string> Failures => new()
    {
        { "silent server", 0.2f, "Request timeout" },
        { "nothing listening", 0f, "Cannot connect to destination host" },
        { "missing file", 0f, "File not found" },
        { "unknown scheme", 0f, "Unsupported protocol" },
        { "not an address", 0f, "Malformed URL" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_that_gets_no_answer_ends_with_status_0_and_an_error(string what, float timeout, string error)
    {
        // The default arm serves "not an address": a relative path with no scheme. The missing
        // file is one this test does not create under DataDir.
        string url = what switch
        {
            "silent server" => server.Url("/silent"),
            "nothing listening" => "http://127.0.0.1:" + WebTestServer.FreePort() + "/time",
            "missing file" => new Uri(Path.Combine(DataDir, "mp3", "1001.mp3")).AbsoluteUri,
            "unknown scheme" => "ftp://127.0.0.1/1001.mp3",
            _ => "mp3/1001.mp3",
        };
        using var request = new WebRequest(url) { Timeout = timeout };
        request.Send();
        StepUntil(() => request.IsDone);

        Assert.Equal(0, request.Status);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
    }

    [Theory]
    [InlineData("/song.mp3", 1999L)]
    [InlineData("/nolength", 1999L)]
    [InlineData("/song.mp3", 2000L)]
    public void A_body_longer_than_the_limit_is_refused_whether_or_not_its_length_is_announced(string path, long limit)
    {
        using var request = new WebRequest(server.Url(path)) { MaxBytes = limit };
        request.Send();
        StepUntil(() => request.IsDone);

        // A body exactly as long as the limit still fits; one byte less in the limit refuses it
        // and leaves Bytes null.
        bool fits = limit >= WebTestServer.Song.Length;
        Assert.Equal(fits ? null : "Body too large", request.Error);
        Assert.Equal(fits ? WebTestServer.Song : null, request.Bytes);
    }

    [Fact]
    public void A_cached_file_reads_through_a_file_address_with_status_200()
    {
        string path = Path.Combine(DataDir, "mp3", "1003.mp3");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The first three bytes are the UTF-8 byte order mark. Text is expected to begin at the
        // brace, so the mark must be dropped when the bytes become text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"t\":\"1700000000000\"}")]);

        using var request = new WebRequest("file://" + path, DownloadHandlerKind.Text);
        request.Send();
        StepUntil(() => request.IsDone);

        Assert.Equal(200, request.Status);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal("{\"t\":\"1700000000000\"}", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void Results_reach_game_code_only_between_frames()
    {
        using var request = WebRequest.Get(server.Url("/song.mp3"));
        request.Send();
        // This waits without stepping a frame: the transfer is over, yet IsDone and Bytes must not
        // change until the Step below.
        Assert.True(SpinWait.SpinUntil(() => request.TransferEnded, TimeSpan.FromSeconds(10)));

        Assert.False(request.IsDone);
        Assert.Null(request.Bytes);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(WebTestServer.Song, request.Bytes);
    }

    [Fact]
    public void A_request_can_be_sent_only_once()
    {
        using var request = WebRequest.Get(server.Url("/song.mp3"));
        request.Send();
        Assert.Throws<InvalidOperationException>(request.Send);
    }

    [Fact]
    public void An_aborted_request_ends_at_once_and_a_late_answer_does_not_change_it()
    {
        using var request = WebRequest.Get(server.Url("/slow"));
        request.Send();
        StepUntil(() => request.DownloadedBytes > 0);

        // Abort must take effect within the call, as no frame is stepped before the checks.
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);

        // Lets the held answer finish after the abort. The three frames then give a late result
        // the chance to be delivered, which must change neither the error nor the null body.
        server.SecondHalf.Set();
        Assert.True(SpinWait.SpinUntil(() => request.TransferEnded, TimeSpan.FromSeconds(10)));
        host.Run(3);
        Assert.Equal("Request aborted", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void A_reset_aborts_the_requests_still_under_way()
    {
        var request = WebRequest.Get(server.Url("/silent"));
        request.Send();
        // As with Abort, the request must be finished when the call returns, without another
        // frame.
        World.Reset();
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_sound_request_hands_its_bytes_to_the_installed_decoder()
    {
        string path = Path.Combine(DataDir, "1001.mp3");
        File.WriteAllBytes(path, WebTestServer.Song);
        byte[]? decoded = null;
        // The decoder receives the downloaded bytes and the address. The clip's name comes from
        // the address, so .../1001.mp3 gives "1001", which shows that both arguments arrive.
        WebRequest.AudioDecoder = (data, url) =>
        {
            decoded = data;
            return new AudioClip(Path.GetFileNameWithoutExtension(url), path, 12.5f);
        };

        using var request = WebRequest.GetAudioClip(new Uri(path).AbsoluteUri);
        request.Send();
        StepUntil(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(WebTestServer.Song, decoded);
        Assert.Equal("1001", request.AudioClip?.Name);
    }

    /// <summary>
    /// The first row needs AudioDecoder to be unset when the test starts. In both rows the status
    /// stays 200, because the download itself worked and only the processing failed.
    /// </summary>
    [Theory]
    [InlineData(false, "No audio decoder")]
    [InlineData(true, "Audio decode failed")]
    public void A_sound_that_cannot_be_decoded_ends_in_an_error_without_a_clip(bool install, string error)
    {
        if (install)
            WebRequest.AudioDecoder = static (_, _) => null;
        using var request = WebRequest.GetAudioClip(server.Url("/song.mp3"));
        request.Send();
        StepUntil(() => request.IsDone);

        Assert.Equal(200, request.Status);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Null(request.AudioClip);
    }

    [Fact]
    public void A_task_waiting_for_a_request_resumes_on_the_frame_its_result_arrives()
    {
        TaskRunner runner = new GameObject("Game").AddComponent<TaskRunner>();
        using var request = WebRequest.Get(server.Url("/song.mp3"));
        // Null means not resumed yet, which keeps a task that never resumes apart from one that
        // resumes too early and reports false.
        bool? doneWhenResumed = null;
        runner.StartTask(Fetch(request, done => doneWhenResumed = done));

        StepUntil(() => doneWhenResumed is not null);
        Assert.True(doneWhenResumed);
        Assert.Equal(200, request.Status);
    }

    private static IEnumerator Fetch(WebRequest request, Action<bool> resumed)
    {
        request.Send();
        // Yielding the request itself makes the runner hold the task until the request is done;
        // the callback then records IsDone at the moment of resuming.
        yield return request;
        resumed(request.IsDone);
    }

    /// <summary>Steps frames while the transfer works on the thread pool; bounded so a fault fails instead of hanging.</summary>
    private void StepUntil(Func<bool> condition)
    {
        // The condition is tested before each step, so one that already holds costs no frame. With
        // at most 5 ms of waiting per step, 2000 steps wait about 10 seconds in all.
        for (int i = 0; i < 2000 && !condition(); i++)
            StepOnce();
        Assert.True(condition(), "the request did not get there");
    }

    private void StepOnce()
    {
        // Gives the transfer up to 5 ms to queue something for the main thread, so that frames are
        // not used up faster than data arrives. The frame runs even if nothing came.
        SpinWait.SpinUntil(() => MainThread.HasPending, 5);
        host.Step();
    }
}
