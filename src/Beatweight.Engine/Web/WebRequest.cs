using System.Net;
using System.Text;
using System.Threading;

namespace Beatweight.Engine;

/// <summary>
/// A GET of an http(s) address, or a read of a local file through a "file://" address, polled
/// from the frame thread. The transfer runs on the thread pool through one shared HTTP client;
/// everything it learns (status, progress, body, error) is handed over through
/// <see cref="MainThread.Post"/>, so game code sees this object change only between frames.
/// A request is sent once. It is an <see cref="IWaitable"/>: a task can yield it.
/// </summary>
public sealed class WebRequest : IWaitable, IDisposable
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>Redirects a request follows at most; each one only to the host it asked.</summary>
    public const int MaxRedirects = 3;

    // Redirects are followed here, not by the client: only to the same host, and only so many.
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static readonly WorldLocal<Transfers> transfers = new(static () => new Transfers());

    // Written by the transfer, read by the frame thread when a progress report arrives.
    private readonly Lock progressLock = new();
    private readonly Action applyProgress;
    private int reportedStatus;
    private long reportedLength = -1;
    private long reportedBytes;
    private int progressPosted;

    // A paced request (see PacedBytesPerFrame): the transfer leaves what it learns here and the
    // frames let it through at their own rate.
    private readonly object pacedGate = new();
    private Action? pacedStep;
    private long pacedAllowance;
    private Outcome? pacedOutcome;

    private CancellationTokenSource? cancel;
    private volatile bool aborted;
    private volatile bool transferEnded;
    private bool disposed;
    private byte[]? body;
    private string? text;

    /// <summary>Makes a request for an address; nothing happens until <see cref="Send"/>.</summary>
    public WebRequest(string url, DownloadHandlerKind kind = DownloadHandlerKind.Bytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Kind = kind;
        applyProgress = ApplyProgress;
    }

    /// <summary>A request for the body of an address as bytes or text.</summary>
    public static WebRequest Get(string url) => new(url, DownloadHandlerKind.Bytes);

    /// <summary>A request for an address holding a sound, decoded by <see cref="AudioDecoder"/>.</summary>
    public static WebRequest GetAudioClip(string url) => new(url, DownloadHandlerKind.AudioClip);

    /// <summary>
    /// The decoder that turns bodies into sounds for <see cref="DownloadHandlerKind.AudioClip"/>
    /// requests. The audio backend installs it when it starts; each world starts without one,
    /// so install it again in a new world. Without one such requests end in
    /// <see cref="WebRequestResult.DataProcessingError"/>.
    /// </summary>
    public static AudioClipDecoder? AudioDecoder
    {
        get => audioDecoder;
        set => audioDecoder = value;
    }

    /// <summary>
    /// When above 0, requests sent from now on in this world reach the frame thread at this many
    /// bytes a frame and no faster, however fast the transfer runs: a frame waits for the bytes
    /// the frames so far have let through (or the transfer's end), so what a request shows on each
    /// frame is the same in every run. For the headless game, whose time is the frames'. Each
    /// world starts with 0: results arrive as soon as the transfer has them.
    /// </summary>
    public static long PacedBytesPerFrame
    {
        get => transfers.Value.PacedBytesPerFrame;
        set => transfers.Value.PacedBytesPerFrame = Math.Max(0, value);
    }

    /// <summary>The address.</summary>
    public string Url { get; }

    /// <summary>What the body becomes.</summary>
    public DownloadHandlerKind Kind { get; }

    /// <summary>Seconds the whole transfer may take, 0 for no limit; read when the request is sent.</summary>
    public float Timeout { get; set; }

    /// <summary>
    /// The most bytes the body may have, 0 for no limit; read when the request is sent. A longer
    /// body (announced or arriving) ends the request with the error "Body too large".
    /// </summary>
    public long MaxBytes { get; set; }

    /// <summary>Whether <see cref="Send"/> was called.</summary>
    public bool IsSent { get; private set; }

    /// <summary>Whether the request has ended: succeeded, failed, timed out or aborted.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status code once the answer's headers arrived (200 for a file read), else 0.</summary>
    public int Status { get; private set; }

    /// <summary>
    /// What went wrong (no connection, time-out, any status but 200 OK, a body shorter or longer
    /// than announced, a redirect to another host, a loop or too many redirects, a missing file), or null.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>How the request ended.</summary>
    public WebRequestResult Result { get; private set; }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>Length of the body announced by the server (the file's size for a file read), or -1 when unknown.</summary>
    public long ContentLength { get; private set; } = -1;

    /// <summary>
    /// Fraction of the body received, 0 to 1: from the announced length while the transfer runs
    /// (0 while the length is unknown), 1 once the request ended without an error.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && Error is null)
                return 1f;
            if (ContentLength <= 0)
                return 0f;
            return DownloadedBytes >= ContentLength ? 1f : (float)((double)DownloadedBytes / ContentLength);
        }
    }

    /// <summary>The body once the request ended with one (error statuses bring one too), else null.</summary>
    public byte[]? Bytes => body;

    /// <summary>The body read as UTF-8 text, or null when there is no body.</summary>
    public string? Text => body is null ? null : text ??= DecodeText(body);

    /// <summary>The decoded sound of an <see cref="DownloadHandlerKind.AudioClip"/> request that succeeded, else null.</summary>
    public AudioClip? AudioClip { get; private set; }

    /// <summary>Set by the transfer right before it hands its result over; lets tests wait for a result without stepping.</summary>
    internal bool TransferEnded => transferEnded;

    /// <summary>Starts the transfer.</summary>
    /// <exception cref="InvalidOperationException">The request was sent before.</exception>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsSent)
            throw new InvalidOperationException("a web request can be sent only once");
        IsSent = true;
        lock (inFlight)
            inFlight.Add(this);
        long pace = PacedBytesPerFrame;
        if (pace > 0)
        {
            pacedStep = () => StepPaced(pace);
            MainThread.Post(pacedStep);
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri))
        {
            Hand(Outcome.Failed("Malformed URL"));
            return;
        }
        if (!uri.IsFile && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Hand(Outcome.Failed("Unsupported protocol"));
            return;
        }
        cancel = new CancellationTokenSource();
        // Limits past about three weeks are as good as none (and beyond what a timer takes).
        if (Timeout > 0f && Timeout < 2_000_000f)
            cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        CancellationTokenSource source = cancel;
        long limit = MaxBytes;
        _ = System.Threading.Tasks.Task.Run(() => TransferAsync(uri, source, limit));
    }

    /// <summary>Stops a transfer under way: the request ends now with the error "Request aborted". Does nothing once it ended.</summary>
    public void Abort()
    {
        if (!IsSent || IsDone)
            return;
        aborted = true;
        try
        {
            cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended on its own; its result is on the way and will be ignored.
        }
        lock (inFlight)
            inFlight.Remove(this);
        Error = "Request aborted";
        Result = WebRequestResult.ConnectionError;
        IsDone = true;
    }

    /// <summary>Aborts a transfer under way and drops the body.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        Abort();
        disposed = true;
        body = null;
        text = null;
        AudioClip = null;
    }

    private async System.Threading.Tasks.Task TransferAsync(Uri uri, CancellationTokenSource source, long limit)
    {
        Outcome outcome;
        CancellationToken token = source.Token;
        try
        {
            outcome = uri.IsFile ? await ReadFileAsync(uri.LocalPath, limit, token).ConfigureAwait(false) : await FetchAsync(uri, limit, token).ConfigureAwait(false);
        }
        catch (BodyTooLargeException)
        {
            outcome = Outcome.Failed("Body too large");
        }
        catch (Exception e)
        {
            outcome = token.IsCancellationRequested
                ? Outcome.Failed(aborted ? "Request aborted" : "Request timeout")
                : Outcome.Failed(Describe(e));
        }
        finally
        {
            source.Dispose();
        }
        Hand(outcome);
    }

    private async Task<Outcome> FetchAsync(Uri uri, long limit, CancellationToken token)
    {
        var seen = new List<Uri> { uri };
        Uri at = uri;
        while (true)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, at);
            using HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            long length = response.Content.Headers.ContentLength ?? -1;
            Report(status, length, 0);
            if (status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is Uri location)
            {
                var next = new Uri(at, location);
                string? refused = Redirect(uri, next, seen);
                if (refused is not null)
                    return new Outcome(status, null, refused, WebRequestResult.ProtocolError);
                seen.Add(next);
                at = next;
                continue;
            }
            Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                byte[] bytes = await ReadAllAsync(stream, status, length, limit, token).ConfigureAwait(false);
                // Only a 200 brings the whole of what was asked: a 206 is a part, a 204 or a 3xx
                // left over is nothing, an error status is an error page.
                if (status != 200)
                {
                    string error = "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + status + " " + response.ReasonPhrase;
                    return new Outcome(status, bytes, error, WebRequestResult.ProtocolError);
                }
                if (length >= 0 && bytes.Length != length)
                    return new Outcome(status, null, "the answer's body is " + bytes.Length + " bytes where " + length + " were announced", WebRequestResult.ConnectionError);
                return new Outcome(status, bytes, null, WebRequestResult.Success);
            }
        }
    }

    /// <summary>Why a redirect from a request for first to next is not followed, or null when it is.</summary>
    private static string? Redirect(Uri first, Uri next, List<Uri> seen)
    {
        foreach (Uri was in seen)
        {
            if (Uri.Compare(was, next, UriComponents.HttpRequestUrl, UriFormat.UriEscaped, StringComparison.Ordinal) == 0)
                return "the server's redirects go round in a loop";
        }
        if (seen.Count > MaxRedirects)
            return "the server redirected more than " + MaxRedirects + " times";
        if (!SameHost(first, next))
            return "the server redirected to another host";
        return null;
    }

    // The same host and port, or the same host moving from http up to https on its own port.
    private static bool SameHost(Uri first, Uri next)
    {
        if (!string.Equals(first.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase))
            return false;
        if (next.Scheme == first.Scheme)
            return next.Port == first.Port;
        return first.Scheme == Uri.UriSchemeHttp && next.Scheme == Uri.UriSchemeHttps && first.IsDefaultPort && next.IsDefaultPort;
    }

    private async Task<Outcome> ReadFileAsync(string path, long limit, CancellationToken token)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
            long length = stream.Length;
            Report(0, length, 0);
            byte[] bytes = await ReadAllAsync(stream, 0, length, limit, token).ConfigureAwait(false);
            return new Outcome(200, bytes, null, WebRequestResult.Success);
        }
    }

    private async Task<byte[]> ReadAllAsync(Stream stream, int status, long length, long limit, CancellationToken token)
    {
        if (limit > 0 && length > limit)
            throw new BodyTooLargeException();
        using var buffer = new MemoryStream(length is > 0 and <= int.MaxValue ? (int)length : 0);
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (limit > 0 && buffer.Length + read > limit)
                throw new BodyTooLargeException();
            buffer.Write(chunk, 0, read);
            Report(status, length, buffer.Length);
        }
        return buffer.TryGetBuffer(out ArraySegment<byte> whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length
            ? whole.Array
            : buffer.ToArray();
    }

    /// <summary>Records the transfer's progress and posts one report to the frame thread unless one is already waiting.</summary>
    private void Report(int status, long length, long bytes)
    {
        lock (progressLock)
        {
            reportedStatus = status;
            reportedLength = length;
            reportedBytes = bytes;
        }
        if (pacedStep is not null)
        {
            lock (pacedGate)
                Monitor.PulseAll(pacedGate);
            return;
        }
        if (Interlocked.Exchange(ref progressPosted, 1) == 0)
            MainThread.Post(applyProgress);
    }

    /// <summary>
    /// One frame of a paced request: lets a frame's bytes more through, waits until the transfer
    /// has them or has ended, and shows that much; the end shows once every byte is let through.
    /// Runs again next frame until the request is done.
    /// </summary>
    private void StepPaced(long pace)
    {
        if (IsDone)
            return;
        pacedAllowance += pace;
        long received;
        Outcome? outcome;
        // The transfer's own time limit ends a stalled one; without a limit a frame waits this long at most.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        double limit = Timeout > 0f ? Timeout + 5.0 : 60.0;
        lock (pacedGate)
        {
            while (true)
            {
                lock (progressLock)
                    received = reportedBytes;
                outcome = pacedOutcome;
                if (outcome is not null || received >= pacedAllowance)
                    break;
                double left = limit - patience.Elapsed.TotalSeconds;
                if (left <= 0)
                {
                    Abort();
                    Error = "Request timeout";
                    return;
                }
                Monitor.Wait(pacedGate, TimeSpan.FromSeconds(Math.Min(left, 1.0)));
            }
        }
        ApplyProgress();
        if (DownloadedBytes > pacedAllowance)
            DownloadedBytes = pacedAllowance;
        if (outcome is not null && (outcome.Body is null || outcome.Body.Length <= pacedAllowance))
        {
            Complete(outcome);
            return;
        }
        MainThread.Post(pacedStep!);
    }

    private void ApplyProgress()
    {
        Volatile.Write(ref progressPosted, 0);
        if (IsDone)
            return;
        lock (progressLock)
        {
            Status = reportedStatus;
            ContentLength = reportedLength;
            DownloadedBytes = reportedBytes;
        }
    }

    private void Hand(Outcome outcome)
    {
        if (pacedStep is not null)
        {
            lock (pacedGate)
            {
                pacedOutcome = outcome;
                Monitor.PulseAll(pacedGate);
            }
            transferEnded = true;
            return;
        }
        MainThread.Post(() => Complete(outcome));
        transferEnded = true;
    }

    private void Complete(Outcome outcome)
    {
        // An aborted or disposed request keeps the end it was given.
        if (IsDone)
            return;
        lock (inFlight)
            inFlight.Remove(this);
        Status = outcome.Status;
        body = outcome.Body;
        if (body is not null)
        {
            DownloadedBytes = body.Length;
            if (ContentLength < 0)
                ContentLength = body.Length;
        }
        Error = outcome.Error;
        Result = outcome.Result;
        if (Kind == DownloadHandlerKind.AudioClip && Result == WebRequestResult.Success)
            DecodeAudio(body!);
        IsDone = true;
    }

    private void DecodeAudio(byte[] data)
    {
        AudioClipDecoder? decoder = audioDecoder;
        if (decoder is null)
        {
            Fail("No audio decoder");
            return;
        }
        try
        {
            AudioClip = decoder(data, Url);
        }
        catch (Exception e)
        {
            Log.Error("audio decode failed: " + e.Message);
            AudioClip = null;
        }
        if (AudioClip is null)
            Fail("Audio decode failed");
    }

    private void Fail(string error)
    {
        Error = error;
        Result = WebRequestResult.DataProcessingError;
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    // Error texts name what went wrong, never the address: signed addresses must not reach the log.
    private static string Describe(Exception e) => e switch
    {
        HttpRequestException http => Describe(http.HttpRequestError),
        HttpIOException io => Describe(io.HttpRequestError),
        FileNotFoundException or DirectoryNotFoundException => "File not found",
        UnauthorizedAccessException => "File access denied",
        IOException => "Cannot read file",
        _ => "Request failed (" + e.GetType().Name + ")",
    };

    private static string Describe(HttpRequestError error) => error switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Connection closed before the answer ended",
        _ => "Network error (" + error + ")",
    };

    // The current world's requests in flight and decoder; a request keeps the set it joined.
    private static HashSet<WebRequest> inFlight => transfers.Value.InFlight;

    private static ref AudioClipDecoder? audioDecoder => ref transfers.Value.AudioDecoder;

    /// <summary>One world's transfers: ending the world aborts the ones still in flight.</summary>
    private sealed class Transfers : IDisposable
    {
        public readonly HashSet<WebRequest> InFlight = [];
        public AudioClipDecoder? AudioDecoder;
        public long PacedBytesPerFrame;

        public void Dispose()
        {
            WebRequest[] live;
            lock (InFlight)
            {
                live = [.. InFlight];
                InFlight.Clear();
            }
            foreach (WebRequest request in live)
                request.Abort();
            AudioDecoder = null;
        }
    }

    private sealed class BodyTooLargeException : Exception;

    private sealed record Outcome(int Status, byte[]? Body, string? Error, WebRequestResult Result)
    {
        public static Outcome Failed(string error) => new(0, null, error, WebRequestResult.ConnectionError);
    }
}
