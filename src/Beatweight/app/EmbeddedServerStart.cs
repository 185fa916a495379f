using System.Security.Cryptography;
using Beatweight.ContentServer;
using Beatweight.Engine;
using Microsoft.Extensions.Configuration;

namespace Beatweight.App;

/// <summary>
/// Runs the content server inside the game unless the settings name another one: songs that must
/// be downloaded then come from 127.0.0.1 through the same signed road as from a real server.
/// </summary>
public static class EmbeddedServerStart
{
    private const string KeyAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>
    /// Starts the embedded server when <c>Cdn:BaseUrl</c> is unset and returns it (null when a real
    /// server is named or the served folder is missing), with the settings pointed at it:
    /// <c>Cdn:BaseUrl</c>, <c>TimeService:Host</c> and, when unset, a <c>Cdn:SignKey</c> made at
    /// random for this run, known only to the game and its server.
    /// </summary>
    public static EmbeddedContentServer? StartIfWanted(IConfiguration settings, out IConfiguration effective)
    {
        ContentServerLaunch? launch = BeginIfWanted(settings, background: false, out effective);
        EmbeddedContentServer? server = launch?.Join();
        if (server is null)
            effective = settings;
        return server;
    }

    /// <summary>
    /// As <see cref="StartIfWanted"/>, but with <paramref name="background"/> the server starts on a
    /// worker and the settings it adds wait for it (see <see cref="ContentServerLaunch"/>). Null when a
    /// real server is named or the served folder is missing.
    /// </summary>
    public static ContentServerLaunch? BeginIfWanted(IConfiguration settings, bool background, out IConfiguration effective)
    {
        effective = settings;
        if (!string.IsNullOrEmpty(settings["Cdn:BaseUrl"]))
            return null;
        string folder = settings["Cdn:ServedFolder"] is { Length: > 0 } given ? given : Path.Combine(AppContext.BaseDirectory, "server");
        if (!Directory.Exists(Path.Combine(folder, "temp")))
        {
            Log.Error("the content server has nothing to serve: " + folder + " has no temp folder; songs to download will fail");
            return null;
        }
        string key = settings["Cdn:SignKey"] is { Length: > 0 } set ? set : RandomNumberGenerator.GetString(KeyAlphabet, 32);
        // Read here, so a warning about a setting is logged by the frame thread, in order.
        ContentServerOptions options = ContentServerOptions.FromConfiguration(settings, Log.Warning);
        return ContentServerLaunch.Begin(() => EmbeddedContentServer.Start(folder, key, options), key, settings, background, out effective);
    }
}
