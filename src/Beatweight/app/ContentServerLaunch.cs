using Beatweight.ContentServer;
using Beatweight.Engine;
using Microsoft.Extensions.Configuration;

namespace Beatweight.App;

/// <summary>
/// The embedded content server on its way up. In the window it starts on a worker while the window
/// opens and the first course is built, since the home screen needs no server; the settings it
/// adds (<c>Cdn:BaseUrl</c>, <c>TimeService:Host</c>, <c>Cdn:SignKey</c>) wait for it, so whoever asks
/// for them early, a download chosen on the command line say, still gets them right. Dispose it to
/// stop the server.
/// </summary>
public sealed class ContentServerLaunch : IDisposable
{
    private static readonly string[] addedKeys = ["Cdn:BaseUrl", "TimeService:Host", "Cdn:SignKey"];

    private readonly Task<EmbeddedContentServer> starting;
    private readonly string key;
    private readonly System.Threading.Lock gate = new();
    private bool joined;
    private EmbeddedContentServer? server;
    private bool disposed;

    private ContentServerLaunch(Task<EmbeddedContentServer> starting, string key)
    {
        this.starting = starting;
        this.key = key;
    }

    /// <summary>
    /// Starts the server with <paramref name="start"/>, on a worker when <paramref name="background"/>,
    /// else before returning (simulate, whose trace must repeat line for line). The settings returned
    /// are <paramref name="settings"/> with the server's three added.
    /// </summary>
    internal static ContentServerLaunch Begin(Func<EmbeddedContentServer> start, string key, IConfiguration settings, bool background, out IConfiguration effective)
    {
        Task<EmbeddedContentServer> starting;
        if (background)
        {
            starting = Task.Run(start);
        }
        else
        {
            try
            {
                starting = Task.FromResult(start());
            }
            catch (IOException e)
            {
                starting = Task.FromException<EmbeddedContentServer>(e);
            }
        }
        var launch = new ContentServerLaunch(starting, key);
        effective = new ConfigurationBuilder()
            .AddConfiguration(settings)
            .Add(new AddedSettings(launch))
            .Build();
        if (!background)
            launch.Join();
        return launch;
    }

    /// <summary>
    /// Waits for the server and returns it; null when it did not start, which is logged once, on the
    /// first call.
    /// </summary>
    public EmbeddedContentServer? Join()
    {
        lock (gate)
        {
            if (joined)
                return server;
            joined = true;
            try
            {
                server = starting.GetAwaiter().GetResult();
            }
            catch (IOException e)
            {
                Log.Error("the content server did not start: " + e.Message);
            }
            return server;
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Join()?.Dispose();
    }

    // The server's three settings, answered once it is up (and never when it did not start).
    private sealed class AddedSettings(ContentServerLaunch launch) : IConfigurationSource, IConfigurationProvider
    {
        private readonly ConfigurationReloadToken neverReloaded = new();

        public IConfigurationProvider Build(IConfigurationBuilder builder) => this;

        public bool TryGet(string key, out string? value)
        {
            value = null;
            if (!Array.Exists(addedKeys, k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)))
                return false;
            if (launch.Join() is not EmbeddedContentServer up)
                return false;
            value = string.Equals(key, "Cdn:SignKey", StringComparison.OrdinalIgnoreCase) ? launch.key : up.BaseAddress.ToString();
            return true;
        }

        public void Set(string key, string? value)
        {
        }

        public Microsoft.Extensions.Primitives.IChangeToken GetReloadToken() => neverReloaded;

        public void Load()
        {
        }

        public IEnumerable<string> GetChildKeys(IEnumerable<string> earlierKeys, string? parentPath)
        {
            List<string> keys = [.. earlierKeys];
            string prefix = parentPath is null ? string.Empty : parentPath + ConfigurationPath.KeyDelimiter;
            foreach (string added in addedKeys)
            {
                if (prefix.Length > 0 && !added.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                    continue;
                if (launch.Join() is null)
                    break;
                string rest = added[prefix.Length..];
                int colon = rest.IndexOf(':', StringComparison.Ordinal);
                keys.Add(colon < 0 ? rest : rest[..colon]);
            }
            keys.Sort(ConfigurationKeyComparer.Instance);
            return keys;
        }
    }
}
