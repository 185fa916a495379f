using System.Security.Cryptography;
using System.Text;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// Brings songs from the content server into the cache, asks the time service for the time the
/// signed addresses need, and runs its HTTP jobs: each is polled once a frame and removed on the
/// frame it reports.
/// </summary>
public sealed class WebRequestManager : Singleton<WebRequestManager>
{
    private List<WebHttpRequest> downList = [];
    private List<int> removeList = [];

    /// <summary>The content server's address, ending in "/" (setting Cdn:BaseUrl).</summary>
    public static string CdnBaseUrl
    {
        get
        {
            string url = GameSettings.Get("Cdn:BaseUrl", "");
            return url.Length == 0 || url.EndsWith('/') ? url : url + "/";
        }
    }

    /// <summary>The signing key (setting Cdn:SignKey). Secret: it goes into signatures and nowhere else.</summary>
    internal static string CdnSignKey => GameSettings.Get("Cdn:SignKey", "");

    /// <summary>Where the time is asked for (setting TimeService:Host, a host or a full base address).</summary>
    public static string ServerTimeURL => Common.ServerTimeURL;

    /// <summary>Jobs under way.</summary>
    public int JobCount => downList.Count;

    protected override void Init()
    {
        downList = [];
        removeList = [];
        FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.WebRequests, Update);
    }

    /// <summary>Hands a job to the per-frame poll, which owns it from now on.</summary>
    public void AddRequest(WebHttpRequest job)
    {
        ArgumentNullException.ThrowIfNull(job);
        downList.Add(job);
    }

    public void Update()
    {
        // The length is read afresh at every step: a job added by a callback is polled in this same walk.
        for (int i = 0; i < downList.Count; i++)
        {
            WebHttpRequest job = downList[i];
            job.Update();
            if (job.IsDone)
                removeList.Add(i);
        }
        for (int i = removeList.Count - 1; i >= 0; i--)
        {
            int index = removeList[i];
            downList[index].Dispose();
            downList.RemoveAt(index);
        }
        removeList.Clear();
    }

    /// <summary>
    /// Opens the download tip and makes the song's music available on this machine: at once when it
    /// is packaged or cached whole, else by a download into the cache. Ends in one call of loadSuccess
    /// (with no clip) or of loadFail.
    /// </summary>
    public void DownLoadSongByID(int songID, DownLoadProgress? progress, ReadMp3Success? loadSuccess, DownMP3Fail? loadFail)
    {
        DownloadTip.Show();
        if (SongCache.ReadyToPlay(songID) || UserSongId.IsUserSong(songID))
        {
            DownLoadLocalPhone(songID, loadSuccess);
            return;
        }
        new SongDownload(this, songID, progress, loadSuccess, loadFail).Start();
    }

    /// <summary>Reports the song at once when it is packaged or cached; does nothing otherwise.</summary>
    public void DownLoadLocalPhone(int songID, ReadMp3Success? downLoadSuccess, DownMP3Fail? fail = null)
    {
        _ = fail;
        if (SongCache.IsLocal(songID))
            downLoadSuccess?.Invoke(songID, null);
    }

    /// <summary>Decodes the packaged or cached music of a song into a clip.</summary>
    public void DownLoadLocalSong(int songID, ReadMp3Success? downLoadSuccess, DownMP3Fail? fail)
    {
        string path = SongCache.LocalSongPath(songID) ?? SongCache.CachedSongPath(songID);
        AddRequest(new DownLoadRequest(new Uri(path).AbsoluteUri, DownloadHandlerKind.AudioClip, null,
            data => downLoadSuccess?.Invoke(songID, data as AudioClip), fail));
    }

    /// <summary>Asks the time service for the time; callBack gets its data.t, fail the reason it could not.</summary>
    public void HttpServerTime(GetTimeCb? callBack, DownMP3Fail? fail)
    {
        AddRequest(new DownLoadRequest(ServerTimeURL, DownloadHandlerKind.Text, null, data =>
        {
            string? time = GetTimeData.ReadTime(data as string);
            if (time is null)
                fail?.Invoke("the time service's reply has no time in it");
            else
                callBack?.Invoke(time);
        }, error => fail?.Invoke(error)));
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes, as 32 lowercase hex digits.</summary>
    public static string Md5Sum(string strToEncrypt)
    {
        ArgumentNullException.ThrowIfNull(strToEncrypt);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));
    }

    public override void Dispose()
    {
        foreach (WebHttpRequest job in downList)
            job.Dispose();
        downList.Clear();
        removeList.Clear();
    }
}
