using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// The download jobs of the loader road, songs and previews in two lists, in creation order. The
/// files are fetched and written by the task host; this passes "written" on to the caller as a
/// song id. One callback slot per list: the most recent caller hears about every job of its list.
/// </summary>
public sealed class WebLoadMgr : Singleton<WebLoadMgr>
{
    private readonly List<WebLoad> webLoads = [];
    private readonly List<WebLoad> auditionWebs = [];
    private readonly WriteSuccess songWritten;
    private readonly WriteSuccess auditionWritten;
    private DownLoadSuccess? downLoadSuccess;
    private DownLoadSuccess? auditionSucces;

    public WebLoadMgr()
    {
        songWritten = OnSongWritten;
        auditionWritten = OnAuditionWritten;
    }

    /// <summary>The song jobs, finished ones included, until <see cref="RemoveWebLoad"/>.</summary>
    public IReadOnlyList<WebLoad> SongJobs => webLoads;

    public IReadOnlyList<WebLoad> AuditionJobs => auditionWebs;

    /// <summary>Downloads a song file into the cache; <paramref name="succes"/> (which replaces the last caller's) hears its id once it is written.</summary>
    public void LoadFile(int songId, string url, DownLoadSuccess? succes)
    {
        downLoadSuccess = succes;
        var job = new WebLoad(songId, url, songWritten);
        webLoads.Add(job);
        RoutineMgr.DownLoadMp3(job);
    }

    /// <summary>The same for a preview.</summary>
    public void LoadAudition(int songId, string url, DownLoadSuccess? succes)
    {
        auditionSucces = succes;
        var job = new WebLoad(songId, url, auditionWritten);
        auditionWebs.Add(job);
        RoutineMgr.DownLoadAudition(job);
    }

    /// <summary>Progress of the first song job of that song, 0 when there is none.</summary>
    public float GetDownloadProgress(int songID) => ProgressOf(webLoads, songID);

    public float GetAuditionDownloadProgress(int songID) => ProgressOf(auditionWebs, songID);

    /// <summary>Forgets every song job of that song.</summary>
    public void RemoveWebLoad(int songID) => webLoads.RemoveAll(job => job.SongID == songID);

    /// <summary>Downloads a job's song again (or for the first time); a job still downloading is left alone.</summary>
    public void ToLoad(WebLoad webLoad) => Restart(webLoad, RoutineMgr.DownLoadMp3);

    public void ToLoadAudition(WebLoad webLoad) => Restart(webLoad, RoutineMgr.DownLoadAudition);

    public override void Dispose()
    {
    }

    private static void Restart(WebLoad webLoad, Action<WebLoad> start)
    {
        ArgumentNullException.ThrowIfNull(webLoad);
        if (webLoad.IsLoading)
        {
            Log.Error("song " + webLoad.SongID + " is already downloading");
            return;
        }
        start(webLoad);
    }

    private static float ProgressOf(List<WebLoad> jobs, int songID)
    {
        foreach (WebLoad job in jobs)
        {
            if (job.SongID == songID)
                return job.GetDownloadProgress();
        }
        return 0f;
    }

    private void OnSongWritten(WebLoad webLoad) => downLoadSuccess?.Invoke(webLoad.SongID);

    private void OnAuditionWritten(WebLoad webLoad) => auditionSucces?.Invoke(webLoad.SongID);
}
