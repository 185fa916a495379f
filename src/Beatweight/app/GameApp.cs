using Beatweight.ContentServer;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.UI;
using Microsoft.Extensions.Configuration;

namespace Beatweight.App;

/// <summary>Starts the game in the window or on the headless host, as the command line says.</summary>
public static class GameApp
{
    public static int Run(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("beatweight: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        Prepare(options);
        EmbeddedContentServer? server = EmbeddedServerStart.StartIfWanted(GameSettings.Configuration, out IConfiguration settings);
        GameSettings.Use(settings);
        try
        {
            var loop = new EngineLoop();
            try
            {
                GameScene.Load(showLog: GameSettings.GetBool("Game:ShowLog", true));
            }
            catch (InvalidOperationException e)
            {
                // A fixed object that is not where it is declared: the scene is wrong, nothing can run.
                Console.Error.WriteLine("beatweight: the scene cannot start: " + e.Message);
                return 1;
            }
            if (options.ViewCourse is int song)
            {
                new GameObject("CourseViewer").AddComponent(new CourseViewer
                {
                    SongId = song,
                    At = options.ViewAt,
                    HideRunner = GameSettings.GetBool("Debug:HideRunner", false),
                });
            }
            if (options.OpenPanel is PanelType panel)
                PanelPreview.OpenAfterFirstFrame(loop, panel);
            SongSession? session = null;
            if (options.Song is not null || options.Input is not null)
            {
                try
                {
                    session = new SongSession(loop, options.Song, options.Input);
                }
                catch (FormatException e)
                {
                    Console.Error.WriteLine("beatweight: " + e.Message);
                    return 2;
                }
            }
            if (options.Simulate)
                RunHeadless(loop, options, session);
            else
                RunWindow(loop, options, session);
            if (session is not null)
                Console.WriteLine("beatweight: " + session.Summary());
        }
        finally
        {
            Trace.Close();
            server?.Dispose();
        }
        return 0;
    }

    /// <summary>Settings, storage roots, console log and trace: everything before the scene loads.</summary>
    public static void Prepare(LaunchOptions options)
    {
        GameSettings.Use(BuildSettings(options));
        Storage.Configure(options.DataDir, options.ContentDir);
        Log.WriteToConsole = GameSettings.GetBool("Log:Console", !options.Simulate || options.TracePath is null);
        if (options.TracePath is not null)
        {
            Trace.Open(options.TracePath);
            Log.AddListener(static (level, text) =>
                Trace.Write("log", ("level", level == LogLevel.Error ? "error" : "info"), ("text", text)));
        }
    }

    public static IConfiguration BuildSettings(LaunchOptions options)
    {
        string? xdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string configRoot = string.IsNullOrEmpty(xdgConfig)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : xdgConfig;
        return new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddJsonFile(Path.Combine(configRoot, "beatweight", "settings.json"), optional: true)
            .AddEnvironmentVariables("BEATWEIGHT_")
            // --fps is the short form of --Game:ShowFps=true: the scene then carries the frame-rate overlay.
            .AddCommandLine(options.ShowFps ? [.. options.SettingArgs, "--Game:ShowFps=true"] : [.. options.SettingArgs])
            .Build();
    }

    // A session plays until it is decided (or the frame limit); otherwise 60 frames unless told.
    private static void RunHeadless(EngineLoop loop, LaunchOptions options, SongSession? session)
    {
        PointerClicks? clicks = options.Clicks.Count > 0 ? options.Clicks : null;
        Func<int, InputState>? input = clicks is null && session is null ? null : frame =>
        {
            var state = new InputState();
            clicks?.Apply(frame, ref state);
            session?.Apply(frame, ref state);
            return state;
        };
        var host = new HeadlessHost(loop, new FixedStepScript(options.Step, input));
        if (session is null)
        {
            host.Run(options.Frames ?? 60);
            return;
        }
        host.RunUntil(() => session.Finished, options.Frames ?? SessionFrameLimit);
    }

    // Ten minutes of play at 60 frames a second: longer than any song.
    private const int SessionFrameLimit = 36_000;

    private static void RunWindow(EngineLoop loop, LaunchOptions options, SongSession? session)
    {
        var window = new WindowHost(loop, new WindowOptions
        {
            FrameLimit = options.Frames,
            Screenshots = options.Screenshots,
            Clicks = options.Clicks.Count > 0 ? options.Clicks : null,
            Script = session,
            StopWhen = session is null || options.Frames is not null ? null : () => session.Finished,
        });
        FrameIntervals? frameStats = options.FrameStats ? new FrameIntervals() : null;
        if (frameStats is not null)
            window.FramePresented += frameStats.Add;
        window.Run();
        if (frameStats is not null)
            Console.WriteLine("beatweight: " + frameStats.Report());
    }
}
