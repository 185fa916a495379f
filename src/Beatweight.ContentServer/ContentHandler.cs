using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Threading;
using Microsoft.AspNetCore.Http.Features;

namespace Beatweight.ContentServer;

/// <summary>
/// Answers every request of a content server: the time endpoint, and signed song and preview
/// addresses (403 for a bad signature or a stale stamp, 404 for anything else that is not a listed
/// file). Nothing here logs; the signing key stays inside <see cref="UrlSignature.Matches"/>.
/// </summary>
internal sealed class ContentHandler
{
    public const string TimePath = "/rest/api3.do";
    public const string TimeApi = "mtop.common.getTimestamp";

    private const int ThrottleChunks = 20;

    private readonly ContentListing listing;
    private readonly string key;
    private readonly ContentServerOptions options;
    private long servedFiles;

    public ContentHandler(ContentListing listing, string key, ContentServerOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        this.listing = listing;
        this.key = key;
        this.options = options;
    }

    /// <summary>Files handed out so far (answers of 200 with a file).</summary>
    public long ServedFiles => Interlocked.Read(ref servedFiles);

    public async Task HandleAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        string path = request.Path.Value ?? "";
        if (path == TimePath)
        {
            await AnswerTime(context).ConfigureAwait(false);
            return;
        }
        // Our addresses are plain letters, digits and slashes: anything escaped, with a backslash or
        // a dot segment is someone trying to walk out of the folder, even where the server's own
        // clean-up of the path would have kept it in.
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path;
        if (raw.Contains('%', StringComparison.Ordinal) || raw.Contains('\\', StringComparison.Ordinal)
            || raw.Contains("/.", StringComparison.Ordinal) || request.QueryString.HasValue)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!TrySplit(path, out string stamp, out string signature, out string folder, out string file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!UrlSignature.Matches(key, stamp, folder, file, signature)
            || !UrlSignature.IsFresh(stamp, options.Clock.GetUtcNow(), options.StampWindow))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        string? found = listing.Find(folder, file);
        if (found is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await SendFile(context, found).ConfigureAwait(false);
    }

    /// <summary>Splits "/T/S/temp/name" or "/T/S/temp/reviewList/name"; false for any other shape.</summary>
    internal static bool TrySplit(string path, out string stamp, out string signature, out string folder, out string file)
    {
        stamp = signature = folder = file = "";
        string[] parts = path.Split('/');
        // A leading "/" gives an empty first part.
        if (parts.Length is < 5 or > 6 || parts[0].Length != 0 || parts[3] != "temp")
            return false;
        if (parts.Length == 6 && parts[4] != "reviewList")
            return false;
        stamp = parts[1];
        signature = parts[2];
        folder = parts.Length == 5 ? UrlSignature.SongFolder : UrlSignature.PreviewFolder;
        file = parts[^1];
        return stamp.Length == 12 && signature.Length == 32 && file.Length > 0;
    }

    private async Task AnswerTime(HttpContext context)
    {
        if (context.Request.Query["api"] != TimeApi)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        long now = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        using var body = new MemoryStream();
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteString("api", TimeApi);
            json.WriteString("v", "*");
            json.WriteStartArray("ret");
            json.WriteStringValue("SUCCESS::ok");
            json.WriteEndArray();
            json.WriteStartObject("data");
            json.WriteString("t", now.ToString(CultureInfo.InvariantCulture));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body.GetBuffer().AsMemory(0, (int)body.Length), context.RequestAborted).ConfigureAwait(false);
    }

    private async Task SendFile(HttpContext context, string path)
    {
        var info = new FileInfo(path);
        HttpResponse response = context.Response;
        response.ContentType = "audio/mpeg";
        response.ContentLength = info.Length;
        Interlocked.Increment(ref servedFiles);
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        if (options.BytesPerSecond <= 0)
        {
            await response.SendFileAsync(path, context.RequestAborted).ConfigureAwait(false);
            return;
        }
        await SendThrottled(response, path, options.BytesPerSecond, context.RequestAborted).ConfigureAwait(false);
    }

    // Paced so that the bytes sent never run ahead of the rate: a few chunks a second, each flushed.
    private static async Task SendThrottled(HttpResponse response, string path, long bytesPerSecond, CancellationToken token)
    {
        int chunkSize = (int)Math.Clamp(bytesPerSecond / ThrottleChunks, 256, 1 << 20);
        byte[] chunk = new byte[chunkSize];
        var clock = Stopwatch.StartNew();
        long sent = 0;
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            int read;
            while ((read = await file.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                await response.Body.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                await response.Body.FlushAsync(token).ConfigureAwait(false);
                sent += read;
                TimeSpan due = TimeSpan.FromSeconds((double)sent / bytesPerSecond);
                if (due > clock.Elapsed)
                    await Task.Delay(due - clock.Elapsed, token).ConfigureAwait(false);
            }
        }
    }
}
