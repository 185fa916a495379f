using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// One file of the loader road on its way into the cache: the song, its signed address, the
/// request for it and who hears when the file is written. The download task sends the request.
/// </summary>
public sealed class WebLoad
{
    private State state;

    /// <summary>Makes the job and its request; nothing is sent yet.</summary>
    public WebLoad(int songID, string url, WriteSuccess? writeSuccess)
    {
        ArgumentNullException.ThrowIfNull(url);
        SongID = songID;
        Url = url;
        this.writeSuccess = writeSuccess;
        request = MakeRequest(url);
    }

    private enum State
    {
        Waiting,
        Loading,
        Written,
        Failed,
    }

    /// <summary>The request; dropped (with its body) once the job has ended.</summary>
    public WebRequest? request { get; private set; }

    public int SongID { get; }

    /// <summary>The signed address. Never log it whole: it carries the signature.</summary>
    public string Url { get; }

    public WriteSuccess? writeSuccess { get; }

    /// <summary>Whether the task is under way.</summary>
    public bool IsLoading => state == State.Loading;

    /// <summary>0 before and after a failure, 1 once the file is written, else the share of the body received.</summary>
    public float GetDownloadProgress() => state switch
    {
        State.Written => 1f,
        State.Failed => 0f,
        _ => request is null || request.Error is not null ? 0f : request.DownloadProgress,
    };

    /// <summary>The request for the task to send; a job that ended gets a fresh one, so it can be loaded again.</summary>
    internal WebRequest Begin()
    {
        if (state == State.Loading)
            throw new InvalidOperationException("song " + SongID + " is already downloading");
        if (request is null || request.IsSent)
        {
            request?.Dispose();
            request = MakeRequest(Url);
        }
        state = State.Loading;
        return request;
    }

    /// <summary>The task is over; the request and the body it holds are let go. Only the first end counts.</summary>
    internal void End(bool written)
    {
        if (state != State.Loading)
            return;
        state = written ? State.Written : State.Failed;
        request?.Dispose();
        request = null;
    }

    private static WebRequest MakeRequest(string url) => new(url) { MaxBytes = DownLoadRequest.MaxBodyBytes() };
}
