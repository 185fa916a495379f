using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Net;

namespace Beatweight.Audio;

/// <summary>
/// The second road from a song id to its music, beside the download manager. The clip road decodes
/// the song from the packaged data or the cache, and downloads it into the cache first when neither
/// decodes. The file road only brings the file into the cache. Neither shows a screen or has a time
/// limit of its own; failures are error lines. One caller slot per road: a later call takes over the
/// reports of an earlier one still under way.
/// </summary>
public sealed class LoadMgr : Singleton<LoadMgr>
{
    public const string GetUrlFailLine = "  链接 请求  失败";
    public const string FinallyFailLine = " Resource   - >  DownLoad  - >  Read   persistentDataPath  fail ID ";

    private ReadMp3Success? readSucce;
    private DownLoadSuccess? downLoadSucces;

    // Bound once: every step of the chain hands one of these on.
    private readonly ReadMp3Fail loadHttpMp3;
    private readonly ReadMp3Fail finallyFail;
    private readonly GeturlCB downLoadMp3;
    private readonly GeturlCB toLoad;
    private readonly GeturlCBErr getUrlFail;
    private readonly DownLoadSuccess downLoadSuccesStep;
    private readonly DownLoadSuccess downLoadMp3Succes;

    public LoadMgr()
    {
        loadHttpMp3 = LoadHttpMp3;
        finallyFail = FinallyFail;
        downLoadMp3 = DownLoadMp3;
        toLoad = ToLoad;
        getUrlFail = GetUrlFail;
        downLoadSuccesStep = DownLoadSucces;
        downLoadMp3Succes = DownLoadMp3Succes;
    }

    /// <summary>Clip road: <paramref name="ReadSuccess"/> gets the song decoded, from wherever it first decodes.</summary>
    public void LoadMp3(int id, ReadMp3Success? ReadSuccess)
    {
        readSucce = ReadSuccess;
        if (SongCommonData.InStreaming(id))
            RoutineMgr.StreamingLoadMp3(id, ReadSuccess, loadHttpMp3);
        else
            RoutineMgr.PersistentLoadMp3(id, ReadSuccess, loadHttpMp3);
    }

    /// <summary>File road: <paramref name="_downLoadSucces"/> gets the id once the file is in the cache. Whether it is there already is the caller's business.</summary>
    public void LoadHttpMp3(int _songID, DownLoadSuccess? _downLoadSucces)
    {
        downLoadSucces = _downLoadSucces;
        UrlPath.Instance.Geturl(_songID, true, toLoad, getUrlFail, false);
    }

    /// <summary>
    /// A packaged asset of type T (a text, a clip, or a copy of a template) at the path under the
    /// root; null for any other mode, a missing asset or one of another type. Only
    /// <see cref="LoadPath.Packaged"/> names packaged assets: the other roots are folder addresses.
    /// </summary>
    public static T? Load<T>(LoadMode _mode, LoadPath _loadPath, string _path) where T : class
    {
        ArgumentNullException.ThrowIfNull(_path);
        string path = _loadPath switch
        {
            LoadPath.Packaged => _path,
            LoadPath.ReadOnlyDataPath => Storage.FileUrl(Storage.StreamingAssetsPath) + "/" + _path,
            LoadPath.DataPath => AppConstant.DataPath + _path,
            LoadPath.PersistentDataPath => AppConstant.PersistentDataPath + _path,
            _ => "",
        };
        if (_mode != LoadMode.Resouces || path.Length == 0 || path.Contains("://", StringComparison.Ordinal))
            return null;
        if (typeof(T) == typeof(string))
            return Assets.LoadText(path) as T;
        if (typeof(T) == typeof(AudioClip))
            return AudioClip.Load(path) as T;
        if (typeof(T) == typeof(GameObject))
            return Templates.Instantiate(path) as T;
        return null;
    }

    public override void Dispose()
    {
    }

    // ---- The chain's steps ----

    private void LoadHttpMp3(int songID) => UrlPath.Instance.Geturl(songID, true, downLoadMp3, getUrlFail, false);

    private void DownLoadMp3(int songID, string url) => WebLoadMgr.Instance.LoadFile(songID, url, downLoadSuccesStep);

    private void DownLoadSucces(int songId) => RoutineMgr.PersistentLoadMp3(songId, readSucce, finallyFail);

    private void FinallyFail(int id) => Log.Error(FinallyFailLine + id);

    private void GetUrlFail(int songID)
    {
        _ = songID;
        Log.Error(GetUrlFailLine);
    }

    private void ToLoad(int songID, string url) => WebLoadMgr.Instance.LoadFile(songID, url, downLoadMp3Succes);

    private void DownLoadMp3Succes(int _songID) => downLoadSucces?.Invoke(_songID);
}
