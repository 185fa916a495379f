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
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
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
}
