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
        EmbeddedContentServer server;
        try
        {
            server = EmbeddedContentServer.Start(folder, key, ContentServerOptions.FromConfiguration(settings, Log.Warning));
        }
        catch (IOException e)
        {
            Log.Error("the content server did not start: " + e.Message);
            return null;
        }
        string baseAddress = server.BaseAddress.ToString();
        effective = new ConfigurationBuilder()
            .AddConfiguration(settings)
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Cdn:BaseUrl"] = baseAddress,
                ["TimeService:Host"] = baseAddress,
                ["Cdn:SignKey"] = key,
            })
            .Build();
        return server;
    }
}
