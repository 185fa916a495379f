using System.Net;
using System.Threading;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Beatweight.ContentServer;

/// <summary>
/// A content server inside the game's own process, on 127.0.0.1 with a free port. It reads no
/// settings and writes no log of its own: what it needs comes through <see cref="Start"/>.
/// Dispose it to stop it.
/// </summary>
public sealed class EmbeddedContentServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ContentHandler handler;
    private bool stopped;

    private EmbeddedContentServer(WebApplication app, ContentHandler handler, Uri baseAddress)
    {
        this.app = app;
        this.handler = handler;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:PORT/" (https with a certificate): the start of every signed address, and the time service's host.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Files handed out so far.</summary>
    public long ServedFiles => handler.ServedFiles;

    /// <summary>
    /// Starts serving the songs under contentDir/temp and the previews under
    /// contentDir/temp/reviewList, signed with key, and returns once the server listens.
    /// </summary>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    public static EmbeddedContentServer Start(string contentDir, string key, ContentServerOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDir);
        ArgumentException.ThrowIfNullOrEmpty(key);
        options ??= new ContentServerOptions();
        var handler = new ContentHandler(new ContentListing(contentDir), key, options);

        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        // The game owns the process: Ctrl+C and SIGTERM are its to handle, not the server's.
        builder.Services.AddSingleton<IHostLifetime, ProcessOwnedByHost>();
        builder.WebHost.UseKestrelCore();
        if (options.Certificate is not null)
            builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (options.Certificate is not null)
                listen.UseHttps(options.Certificate);
        }));
        WebApplication app = builder.Build();
        app.Run(handler.HandleAsync);
        app.StartAsync().GetAwaiter().GetResult();

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        // Kestrel names the loopback address it bound; say it the same way whatever it wrote.
        var baseAddress = new Uri(bound.Scheme + "://127.0.0.1:" + bound.Port + "/");
        return new EmbeddedContentServer(app, handler, baseAddress);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (stopped)
            return;
        stopped = true;
        await app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    // No console lifetime: one would take the signals and hold the process's exit until the server is disposed.
    private sealed class ProcessOwnedByHost : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
