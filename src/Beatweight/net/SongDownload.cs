using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// One song on its way from the content server: the server time, the signed address, the body,
/// the cache file. It ends in exactly one report to its caller, success or failure, and leaves
/// either a whole, checked song in the cache or nothing.
/// </summary>
internal sealed class SongDownload
{
    // Progress lines in the trace, at most this many a second.
    private const float TraceInterval = 0.25f;

    private readonly WebRequestManager manager;
    private readonly int songID;
    private readonly DownLoadProgress? progress;
    private readonly ReadMp3Success? loadSuccess;
    private readonly DownMP3Fail? loadFail;
    private readonly DownLoadProgress onProgress;
    private float lastTrace = float.NegativeInfinity;
    private float lastProgress;
    private bool ended;

    public SongDownload(WebRequestManager manager, int songID, DownLoadProgress? progress, ReadMp3Success? loadSuccess, DownMP3Fail? loadFail)
    {
        this.manager = manager;
        this.songID = songID;
        this.progress = progress;
        this.loadSuccess = loadSuccess;
        this.loadFail = loadFail;
        onProgress = OnProgress;
    }

    public void Start()
    {
        if (Trace.Enabled)
            Trace.Write("download", ("phase", "start"), ("song", songID));
        manager.HttpServerTime(OnTime, Fail);
    }

    private void OnTime(string time)
    {
        string? stamp = CdnUrl.TimeStamp(time);
        if (stamp is null)
        {
            Fail("the server time is not a number of milliseconds");
            return;
        }
        string baseUrl = WebRequestManager.CdnBaseUrl;
        string key = WebRequestManager.CdnSignKey;
        if (baseUrl.Length == 0 || key.Length == 0)
        {
            Fail(baseUrl.Length == 0 ? "no content server address is set (Cdn:BaseUrl)" : "no signing key is set (Cdn:SignKey)");
            return;
        }
        (string url, string forLog) = CdnUrl.Song(baseUrl, key, stamp, songID);
        // Neither the signature (whoever reads the log gets no usable link) nor the stamp and the
        // host (a run's trace is the same in every run) go to the log: the file it is for does.
        Log.Info("song " + songID + ": downloading " + forLog[(baseUrl.Length + stamp.Length)..] + " from the content server");
        manager.AddRequest(new DownLoadRequest(url, DownloadHandlerKind.Bytes, onProgress, OnBytes, Fail));
    }

    private void OnProgress(float pro)
    {
        progress?.Invoke(pro);
        if (!Trace.Enabled)
            return;
        float now = Time.RealTimeSinceStartup;
        if (now - lastTrace < TraceInterval || pro == lastProgress)
            return;
        lastTrace = now;
        lastProgress = pro;
        Trace.Write("download", ("phase", "progress"), ("song", songID), ("progress", pro));
    }

    private void OnBytes(object downData)
    {
        byte[] body = (byte[])downData;
        string? error = SongCache.Check(songID, body) ?? SongCache.Write(songID, body);
        if (error is not null)
        {
            Fail(error);
            return;
        }
        ended = true;
        if (Trace.Enabled)
            Trace.Write("download", ("phase", "done"), ("song", songID), ("bytes", body.Length));
        manager.DownLoadLocalPhone(songID, loadSuccess, loadFail);
    }

    private void Fail(string error)
    {
        if (ended)
            return;
        ended = true;
        Log.Error("song " + songID + " download failed: " + error);
        if (Trace.Enabled)
            Trace.Write("download", ("phase", "failed"), ("song", songID), ("error", error));
        loadFail?.Invoke(error);
    }
}
