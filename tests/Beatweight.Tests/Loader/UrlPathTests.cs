/*
 * Tests how UrlPath.Geturl arrives at a signed song address, with a real content server and a time
 * service that can be made to fail. Each test sets the device clock or the time host, calls the
 * Geturl helper, and steps frames until an address or a refusal is recorded. An address from the
 * device clock is tried against the server before it is reported, while one built from server time
 * is reported untried; ServedFiles and the log lines show which road was taken. The log is also
 * searched for the key and for signatures.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Beatweight.ContentServer;
using Beatweight.Net;
using Beatweight.Tests.Net;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Loader;

/// <summary>
/// Signed addresses for the loader road against our content server on loopback: the device clock's
/// address tried first, one fallback to the server's time, and a time service that fails or says nothing.
/// </summary>
public sealed partial class UrlPathTests : EngineTest, IClassFixture<ServedSongs>, IDisposable
{
    /// <summary>
    /// ServedSongs offers this id both as a song and as a preview, which the preview case needs.
    /// </summary>
    private const int Song = 1003;

    private readonly LoaderRig rig;
    private readonly EmbeddedContentServer server;
    private readonly FaultyServer faulty = new();
    private readonly List<(int Id, string Url)> addresses = [];
    /// <summary>
    /// Keeps the number of log lines at the moment of the refusal, so a test can tell whether a
    /// line was logged before or after the callback.
    /// </summary>
    private readonly List<(int Id, int LogLinesBefore)> refusals = [];

    public UrlPathTests(ServedSongs served)
    {
        rig = new LoaderRig();
        server = EmbeddedContentServer.Start(served.Folder, LoaderRig.Key);
        LoaderRig.Use(server);
    }

    void IDisposable.Dispose()
    {
        server.Dispose();
        faulty.Dispose();
        Dispose();
    }

    private static string ServerStamp(DateTimeOffset now) => CdnUrl.TimeStamp(now.ToUnixTimeMilliseconds());

    /// <summary>
    /// Splitting at slashes gives "http:", an empty piece, the host with its port, and then the
    /// stamp at index 3.
    /// </summary>
    private static string StampOf(string url) => url.Split('/')[3];

    private void Geturl(bool isServerTime, bool preview = false) => UrlPath.Instance.Geturl(Song, isServerTime,
        (id, url) => addresses.Add((id, url)), id => refusals.Add((id, LogLines.Count)), preview);

    /// <summary>
    /// Waits for the first report of either kind, then settles so that a second, unwanted report
    /// would be recorded as well.
    /// </summary>
    private void StepUntilReported()
    {
        Assert.True(rig.StepUntil(() => addresses.Count + refusals.Count > 0), "no address and no refusal");
        rig.Settle();
    }

    private IEnumerable<string> InfoLines => LogLines.Where(l => l.Level == Beatweight.Engine.LogLevel.Info).Select(l => l.Text);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_clock_the_server_accepts_gives_its_address_without_asking_the_time(bool preview)
    {
        // The device stands in UTC+8 with a right clock; a time request would meet a failing service.
        LoaderRig.Use(server, ("TimeService:Host", faulty.Base("500")));
        // Stamps are written in UTC+8, so this device clock gives the same stamp as ServerStamp.
        UrlPath.Instance.DeviceNow = () => DateTime.UtcNow.AddHours(8);

        Geturl(isServerTime: false, preview);
        StepUntilReported();

        (int id, string url) = Assert.Single(addresses);
        Assert.Equal(Song, id);
        Assert.Empty(refusals);
        Assert.EndsWith(preview ? "/temp/reviewList/1003r.mp3" : "/temp/1003.mp3", url);
        // Ten digits reach from the year to the hour, so the minute may move on between the
        // request and this check.
        Assert.Equal(ServerStamp(DateTimeOffset.UtcNow)[..10], StampOf(url)[..10]);
        string first = Assert.Single(InfoLines, l => l.StartsWith(UrlPath.DeviceAddressLine, StringComparison.Ordinal));
        Assert.EndsWith("/…" + (preview ? "/temp/reviewList/1003r.mp3" : "/temp/1003.mp3"), first);
        // The test fetched the whole file once; nothing else was asked.
        Assert.Equal(1, server.ServedFiles);
        // One information line in all means that no server-time address was logged either.
        Assert.Single(InfoLines);
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_device_clock_an_hour_off_is_refused_and_replaced_once_by_a_server_time_address()
    {
        // The right value would be 8 hours. Nine puts the stamp an hour ahead, outside the half
        // hour or so that the server accepts.
        UrlPath.Instance.DeviceNow = () => DateTime.UtcNow.AddHours(9);

        Geturl(isServerTime: false);
        StepUntilReported();

        (int id, string url) = Assert.Single(addresses);
        Assert.Equal(Song, id);
        Assert.Empty(refusals);
        Assert.Equal(ServerStamp(DateTimeOffset.UtcNow)[..10], StampOf(url)[..10]);
        Assert.Single(InfoLines, l => l.StartsWith(UrlPath.DeviceAddressLine, StringComparison.Ordinal));
        // The server-time address is logged (without its signature) and handed on untested.
        Assert.Single(InfoLines, l => l.EndsWith("/…/temp/1003.mp3", StringComparison.Ordinal) && !l.StartsWith(UrlPath.DeviceAddressLine, StringComparison.Ordinal));
        // The refused trial does not count as a served file, so any count above zero would mean
        // that the second address had been fetched.
        Assert.Equal(0, server.ServedFiles);
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_silent_time_service_logs_the_time_out_and_then_reports_failure_once_after_30_seconds()
    {
        LoaderRig.Use(server, ("TimeService:Host", faulty.Base("stall")));
        rig.FrameSeconds = 0.5f;

        Geturl(isServerTime: true);
        // 29.5 seconds: still waiting.
        rig.Settle(59);
        Assert.Empty(refusals);
        Assert.DoesNotContain(UrlPath.TimeOutLine, InfoLines);

        StepUntilReported();

        Assert.Empty(addresses);
        (int id, int linesBefore) = Assert.Single(refusals);
        Assert.Equal(Song, id);
        int timeOutLine = LogLines.FindIndex(l => l.Text == UrlPath.TimeOutLine);
        // The line's index must lie below the count taken in the refusal callback, which proves
        // that it was logged first. FindIndex gives -1 for a missing line, and the lower bound of
        // 0 catches that.
        Assert.InRange(timeOutLine, 0, linesBefore - 1);
        Assert.Single(InfoLines, l => l == UrlPath.TimeOutLine);
    }

    public static TheoryData<string, string> TimeFaults => new()
    {
        { "500", "an error status" },
        { "notjson", "a reply that is not JSON" },
        { "nodata", "a reply without data.t" },
    };

    [Theory]
    [MemberData(nameof(TimeFaults))]
    public void A_time_service_that_answers_wrongly_gives_one_refusal_and_no_time_out_line(string fault, string what)
    {
        // The description only labels the case in the test results.
        _ = what;
        LoaderRig.Use(server, ("TimeService:Host", faulty.Base(fault)));

        Geturl(isServerTime: true);
        StepUntilReported();

        Assert.Empty(addresses);
        Assert.Equal(Song, Assert.Single(refusals).Id);
        // The time-out line is kept for silence; a wrong answer is refused without it.
        Assert.DoesNotContain(UrlPath.TimeOutLine, InfoLines);
    }

    [Fact]
    public void Without_a_success_callback_nothing_is_asked()
    {
        // Both roads are tried with a null success callback. The failure callback is given, so a
        // refusal would be noticed, yet the call must end without a task, a report or a log line.
        UrlPath.Instance.Geturl(Song, isServerTime: true, null, id => refusals.Add((id, 0)), Audition: false);
        UrlPath.Instance.Geturl(Song, isServerTime: false, null, id => refusals.Add((id, 0)), Audition: false);
        rig.Settle();

        Assert.Empty(refusals);
        Assert.Equal(0, rig.Routines.RunningTaskCount);
        Assert.Empty(LogLines);
    }

    /// <summary>
    /// 1700000000 seconds is 22:13:20 UTC on 14 November 2023, which is 06:13:20 the next day at
    /// UTC+8. The 13-digit value is the same moment in milliseconds, cut to its first ten digits,
    /// and "0" is shorter than ten and is read whole.
    /// </summary>
    [Theory]
    [InlineData("0", "1970-01-01 08:00:00")]
    [InlineData("1700000000123", "2023-11-15 06:13:20")]
    [InlineData("1700000000", "2023-11-15 06:13:20")]
    public void A_stamp_reads_its_first_ten_digits_as_seconds_at_utc_plus_8(string time, string expected) =>
        Assert.Equal(expected, UrlPath.StampToDateTime(time).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));

    /// <summary>
    /// Looks through log lines of every level, both for the key itself and for any run of 32
    /// lowercase hex digits, the form a signature has in an address.
    /// </summary>
    private void AssertNoSecretLogged()
    {
        string logged = string.Join("\n", LogLines.Select(l => l.Text));
        Assert.DoesNotContain(LoaderRig.Key, logged);
        Assert.DoesNotMatch(Signature(), logged);
    }

    [GeneratedRegex("[0-9a-f]{32}")]
    private static partial Regex Signature();
}
