namespace Beatweight.ContentServer;

// A named entry point, so that the game and the tests, which reference this project, see no
// "Program" of ours.
internal static class ServerProgram
{
    // dotnet run --project src/Beatweight.ContentServer -- --content DIR --urls URL
    // The signing key comes from Cdn:SignKey (appsettings.json beside the server, or the environment as Cdn__SignKey).
    public static async Task<int> Main(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Request lines carry signatures; they stay out of the log whatever the settings say.
        builder.Services.PostConfigure<LoggerFilterOptions>(QuietRequests);
        IConfiguration settings = builder.Configuration;

        string? key = settings["Cdn:SignKey"];
        if (string.IsNullOrEmpty(key))
        {
            Console.Error.WriteLine("Cdn:SignKey is not set: no addresses could be checked, so the server does not start.");
            return 2;
        }
        string content = settings["content"] is { Length: > 0 } dir ? dir : Path.Combine(Directory.GetCurrentDirectory(), "assets", "server");
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine("the content folder does not exist: " + Path.GetFullPath(content));
            return 2;
        }

        var warnings = new List<string>();
        ContentServerOptions options = ContentServerOptions.FromConfiguration(settings, warnings.Add);
        var listing = new ContentListing(content);
        var handler = new ContentHandler(listing, key, options);

        WebApplication app = builder.Build();
        foreach (string warning in warnings)
            app.Logger.LogWarning("{Warning}", warning);
        app.Run(handler.HandleAsync);
        app.Logger.LogInformation("serving {Count} files from {Folder}", listing.Count, Path.GetFullPath(content));
        await app.RunAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Holds the web server's own categories at warnings and above for every log provider, over
    /// anything the settings ask for: below that they write request lines (the hosting's "Request
    /// starting", the connection's account of a request line it could not read), and a request
    /// line holds a live signature. Kestrel also leaves the request line out of its errors
    /// while its information level is off.
    /// </summary>
    internal static void QuietRequests(LoggerFilterOptions options)
    {
        const string web = "Microsoft.AspNetCore";
        // A rule for a longer category (a wildcard one included), or for one provider, would win
        // over ours: they go, and every provider named gets our rule.
        var providers = new HashSet<string?>(StringComparer.Ordinal) { null };
        for (int i = options.Rules.Count - 1; i >= 0; i--)
        {
            LoggerFilterRule rule = options.Rules[i];
            providers.Add(rule.ProviderName);
            if (rule.CategoryName is string category
                && (category.StartsWith(web, StringComparison.Ordinal) || category.Contains('*', StringComparison.Ordinal) && category.Length > web.Length))
                options.Rules.RemoveAt(i);
        }
        foreach (string? provider in providers)
            options.Rules.Add(new LoggerFilterRule(provider, web, LogLevel.Warning, null));
    }
}
