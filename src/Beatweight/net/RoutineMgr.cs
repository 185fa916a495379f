using System.Collections;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// Host of the game's resumable tasks, on the "Game" object: the address test and the server-time
/// request of the address builder, the downloads of the loader road into the cache, the decodes of
/// packaged and cached songs and previews, the scene load and delayed calls. Each task starts an
/// engine operation, waits for it on later frames and hands the result to its callback. Switching
/// the host off stops its tasks, and a stopped task calls nothing.
/// </summary>
public sealed class RoutineMgr : TaskRunner
{
    /// <summary>What the time service gets before the request is given up.</summary>
    public const int ServerTimeTimeoutMS = 30_000;

    public const string DownLoadFailed = "下载失败 ";

    private static readonly WorldLocal<RoutineMgr?> instanceOfWorld = new(static () => null);

    private SceneLoadOperation? sceneLoad;
    private WebRequest? loadRequest;
    private WebRequest? auditionRequest;
    private AudioClip? clip;

    public static RoutineMgr? Instance
    {
        get => instanceOfWorld.Value;
        private set => instanceOfWorld.Value = value;
    }

    /// <summary>The scene load in progress, or null.</summary>
    public SceneLoadOperation? asyncOperation
    {
        get => sceneLoad;
        set => sceneLoad = value;
    }

    /// <summary>The most recently decoded song or preview.</summary>
    public AudioClip? Clip => clip;

    /// <summary>The song decode in flight (one slot, shared by packaged and cached songs), or null.</summary>
    internal WebRequest? LoadRequest => loadRequest;

    /// <summary>The preview decode in flight, or null.</summary>
    internal WebRequest? AuditionRequest => auditionRequest;

    protected override void Awake()
    {
        Instance = this;
        // Decoded songs are read from MP3 files; a backend that brings its own decoder keeps it.
        WebRequest.AudioDecoder ??= Mp3ClipDecoder.Decode;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    // ---- Starters run on the host of the world ----

    public static void DownLoadMp3(WebLoad webLoad) => Host()?.DownMp3(webLoad);

    public static void DownLoadAudition(WebLoad webLoad) => Host()?.Audition(webLoad);

    public static void StreamingLoadMp3(int id, ReadMp3Success? success, ReadMp3Fail? fail) => Host()?.StreamingToLoad(id, success, fail);

    public static void PersistentLoadMp3(int id, ReadMp3Success? success, ReadMp3Fail? fail) => Host()?.PersistentLoad(id, success, fail);

    public static void PersistentLoadAudition(int id, ReadMp3Success? success, ReadMp3Fail? fail) => Host()?.PersistentToLoadAudition(id, success, fail);

    public static void LoadSceneAsyc(string sceneName, SceneInitSuccessCb? initCb) => Host()?.LoadScene(sceneName, initCb);

    private static RoutineMgr? Host()
    {
        RoutineMgr? host = Instance;
        if (host is null)
            Log.Error("no task host: the game scene has not started");
        return host;
    }

    // ---- Instance starters ----

    /// <summary>Fetches the address; <paramref name="cb"/> when the server answers 200, else <paramref name="cbErr"/>.</summary>
    public void CheckURL(int _songID, string _Url, GeturlCB? cb, GeturlCBErr? cbErr) => StartTask(CheckUrlTask(_songID, _Url, cb, cbErr));

    /// <summary>
    /// Asks the time service, for at most <see cref="ServerTimeTimeoutMS"/>. After a time-out the
    /// callback hears twice: first with no request, then with the abandoned (aborted) one.
    /// </summary>
    public void GetServerTime(string url, Action<WebRequest?>? actionResult) => StartTask(ServerTimeTask(url, actionResult));

    public void DownMp3(WebLoad webLoad)
    {
        try
        {
            StartTask(DownloadTask(webLoad, preview: false));
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }

    public void Audition(WebLoad webLoad) => StartTask(DownloadTask(webLoad, preview: true));

    public void StreamingToLoad(int id, ReadMp3Success? success, ReadMp3Fail? fail)
    {
        try
        {
            StartTask(DecodeTask(id, Storage.FileUrl(SongCache.PackagedSongPath(id)), preview: false, success, fail));
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }

    public void PersistentLoad(int id, ReadMp3Success? success, ReadMp3Fail? fail) =>
        StartTask(CachedDecodeTask(id, SongCache.CachedSongPath(id), preview: false, success, fail));

    public void PersistentToLoadAudition(int id, ReadMp3Success? success, ReadMp3Fail? fail) =>
        StartTask(CachedDecodeTask(id, SongCache.CachedPreviewPath(id), preview: true, success, fail));

    /// <summary>Replaces the current scene with the named one at the end of this frame; <paramref name="initCb"/> once it stands.</summary>
    public void LoadScene(string sceneName, SceneInitSuccessCb? initCb)
    {
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException("cannot start a task on inactive object " + GameObject.Name);
        // The load runs on a host that survives it: this one goes with the scene it replaces.
        SceneLoading.Runner.StartTask(SceneTask(sceneName, initCb));
    }

    /// <summary>Calls <paramref name="cb"/> after that many seconds of scaled game time.</summary>
    public void InvokeCall(float _Seconds, InvokeCB? cb) => StartTask(InvokeTask(_Seconds, cb));

    /// <summary>0 with no scene load under way, 1 once it finished, else its progress. The song is not looked at.</summary>
    public float GetSceneAndMusicProgress(int songID)
    {
        _ = songID;
        if (sceneLoad is null)
            return 0f;
        return sceneLoad.isDone ? 1f : sceneLoad.progress;
    }

    /// <summary>Forgets the song decode in flight (it still reports).</summary>
    public void SetLocalState() => loadRequest = null;

    // ---- Tasks ----

    private static IEnumerator CheckUrlTask(int songID, string url, GeturlCB? cb, GeturlCBErr? cbErr)
    {
        var request = WebRequest.Get(url);
        request.MaxBytes = DownLoadRequest.MaxBodyBytes();
        try
        {
            request.Send();
            yield return request;
            if (request.Status == 200 && request.Error is null)
                cb?.Invoke(songID, url);
            else
                cbErr?.Invoke(songID);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator ServerTimeTask(string url, Action<WebRequest?>? actionResult)
    {
        var request = WebRequest.Get(url);
        try
        {
            request.Send();
            var wait = new TimeoutAsyncOperationHelper(request, ServerTimeTimeoutMS);
            yield return wait;
            if (wait.IsTimeout)
            {
                // Given up: a late answer must not turn the second report into a success.
                request.Abort();
                actionResult?.Invoke(null);
            }
            actionResult?.Invoke(request);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator DownloadTask(WebLoad job, bool preview)
    {
        WebRequest request = job.Begin();
        try
        {
            request.Send();
            yield return request;
            if (request.Error is not null)
            {
                Log.Error(DownLoadFailed + request.Error);
                job.End(written: false);
                yield break;
            }
            byte[] body = request.Bytes ?? [];
            string folder = preview ? SongCache.PreviewFolder : SongCache.CacheFolder;
            string file = preview ? CdnUrl.PreviewFile(job.SongID) : CdnUrl.SongFile(job.SongID);
            // Whole or not at all: a temporary file renamed into place, and only a body that is MP3.
            string? error = (preview ? SongCache.CheckPreview(body) : SongCache.Check(job.SongID, body)) ?? SongCache.WriteFile(folder, file, body);
            if (error is not null)
            {
                Log.Error(DownLoadFailed + error);
                job.End(written: false);
                yield break;
            }
            job.End(written: true);
            job.writeSuccess?.Invoke(job);
        }
        finally
        {
            // Stopped before the end: the transfer is dropped and the job counts as failed.
            job.End(written: false);
        }
    }

    private IEnumerator CachedDecodeTask(int id, string path, bool preview, ReadMp3Success? success, ReadMp3Fail? fail)
    {
        if (!File.Exists(path))
        {
            fail?.Invoke(id);
            return Empty();
        }
        return DecodeTask(id, Storage.FileUrl(path), preview, success, fail);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private IEnumerator DecodeTask(int id, string url, bool preview, ReadMp3Success? success, ReadMp3Fail? fail)
    {
        WebRequest request = WebRequest.GetAudioClip(url);
        // One slot each; a second decode started while one is in flight takes the slot, and each
        // task reports its own result and clears the slot only while it still holds it.
        if (preview)
            auditionRequest = request;
        else
            loadRequest = request;
        try
        {
            request.Send();
            yield return request;
            if (request.Error is not null || request.AudioClip is null)
            {
                fail?.Invoke(id);
            }
            else
            {
                // Our clips hold no native sound, so replacing one is all that destroying it takes.
                clip = request.AudioClip;
                success?.Invoke(id, clip);
            }
        }
        finally
        {
            if (preview && auditionRequest == request)
                auditionRequest = null;
            else if (!preview && loadRequest == request)
                loadRequest = null;
            request.Dispose();
        }
    }

    private IEnumerator SceneTask(string sceneName, SceneInitSuccessCb? initCb)
    {
        yield return WaitForEndOfFrame.Instance;
        if (!IsActiveAndEnabled)
            yield break;
        Action? build = SceneLoading.Find(sceneName);
        if (build is null)
        {
            Log.Error("no scene is called \"" + sceneName + "\"");
            yield break;
        }
        var operation = new SceneLoadOperation(sceneName, build);
        sceneLoad = operation;
        // The new scene goes up on the next frame, as a load from disk would.
        yield return null;
        if (!IsActiveAndEnabled)
        {
            sceneLoad = null;
            yield break;
        }
        operation.Run();
        sceneLoad = null;
        // Nothing to unload: the packaged assets stay in the content cache for the life of the world.
        initCb?.Invoke();
    }

    private static IEnumerator InvokeTask(float seconds, InvokeCB? cb)
    {
        yield return new WaitForSeconds(seconds);
        cb?.Invoke();
    }
}
