using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// One HTTP GET of the game (the server time, a song), sent as it is made. Each poll reports the
/// progress; the poll that sees the end reports the result or the error, once.
/// </summary>
public sealed class DownLoadRequest : WebHttpRequest
{
    public const float DefaultTimeoutSeconds = 10f;
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    // A limit of 0 or less would mean none at all; an hour covers any song on any line.
    private const float MinTimeoutSeconds = 0.1f;
    private const float MaxTimeoutSeconds = 3600f;

    // A body is held in one array, which stops short of 2 GiB.
    private const long LargestMaxBytes = int.MaxValue - 1024;
    public const string NullUrlError = "the url is null";

    private WebRequest? www;
    private DownLoadProgress? loadProgress;
    private DownMP3Success? successBack;
    private DownMP3Fail? failBack;
    private DownloadHandlerKind dataType;
    private bool reportedNullUrl;

    /// <summary>Makes and sends the request; an empty address is logged and makes none, and the job then reports that as its failure.</summary>
    public DownLoadRequest(string? url, DownloadHandlerKind contentType, DownLoadProgress? progress, DownMP3Success? success, DownMP3Fail? fail)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error(NullUrlError + url);
        }
        else
        {
            www = contentType == DownloadHandlerKind.AudioClip ? WebRequest.GetAudioClip(url) : new WebRequest(url, contentType);
            // The limit covers the whole transfer, not the wait for the first byte.
            www.Timeout = GameSettings.GetFloat("Download:TimeoutSeconds", DefaultTimeoutSeconds, min: MinTimeoutSeconds, max: MaxTimeoutSeconds);
            www.MaxBytes = MaxBodyBytes();
            www.Send();
        }
        failBack = fail;
        dataType = contentType;
        loadProgress = progress;
        successBack = success;
    }

    /// <summary>The request's error text, else null.</summary>
    public string? Error => www?.Error;

    // A job without a request is done at once; it tells its caller so once, in its first poll.
    public override bool IsDone => www is null || www.Error is not null || www.IsDone;

    public override void Update()
    {
        if (www is null)
        {
            if (!reportedNullUrl && failBack is not null)
            {
                reportedNullUrl = true;
                failBack(NullUrlError);
            }
            return;
        }
        if (www.Error is not null)
        {
            failBack?.Invoke(www.Error);
            return;
        }
        loadProgress?.Invoke(www.DownloadProgress);
        if (!www.IsDone)
            return;
        switch (dataType)
        {
            case DownloadHandlerKind.AudioClip:
                successBack?.Invoke(www.AudioClip!);
                break;
            case DownloadHandlerKind.Bytes:
                successBack?.Invoke(www.Bytes ?? []);
                break;
            default:
                successBack?.Invoke(www.Text ?? "");
                break;
        }
    }

    /// <summary>The most bytes a download may bring (setting Download:MaxBytes).</summary>
    internal static long MaxBodyBytes() => GameSettings.GetLong("Download:MaxBytes", DefaultMaxBytes, min: 1, max: LargestMaxBytes);

    public override void Dispose()
    {
        www?.Dispose();
        www = null;
        loadProgress = null;
        successBack = null;
        failBack = null;
        dataType = default;
        // A disposed job has nothing more to say.
        reportedNullUrl = true;
    }
}
