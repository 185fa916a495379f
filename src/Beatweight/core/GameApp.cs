/*
 * Turns the command line into one of several outcomes: usage text, a clock probe, a simulated run
 * or a windowed run, and returns the process exit code. Run parses the arguments, then calls
 * Prepare, which puts the settings, storage roots and logging in place that the later steps read.
 * Only then does it create the engine loop, load the scene and hand the loop to a host.
 */
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.UI;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Core;

/// <summary>Starts the game in the window or on the headless host, as the command line says.</summary>
public static class GameApp
{
    /// <summary>
    /// Returns 2 for a malformed command line, 0 after help or a finished run, and the probe's own
    /// code for a clock probe, which runs without loading the scene.
    /// </summary>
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
        if (options.ClockProbe is ClockProbeCommand probe)
            return probe.Run();
        try
        {
            var loop = new EngineLoop();
            GameScene.Load(showLog: GameSettings.GetBool("Game:ShowLog", true));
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
            // Without a frame count a simulated run stops after 60 frames; the windowed run gets
            // the null itself as its limit.
            if (options.Simulate)
                new HeadlessHost(loop, new FixedStepScript(options.Step, options.Clicks.Count > 0 ? options.Clicks.For : null)).Run(options.Frames ?? 60);
            else
                RunWindow(loop, options);
        }
        finally
        {
            // Runs even when loading or the host throws; the exception still leaves the method.
            Trace.Close();
        }
        return 0;
    }

    /// <summary>Settings, storage roots, console log and trace: everything before the scene loads.</summary>
    public static void Prepare(LaunchOptions options)
    {
        // Must come first: the Log:Console lookup below reads these settings.
        GameSettings.Use(BuildSettings(options));
        Storage.Configure(options.DataDir, options.ContentDir);
        // The default is false only for a simulated run with a trace path; an explicit Log:Console
        // overrides it.
        Log.WriteToConsole = GameSettings.GetBool("Log:Console", !options.Simulate || options.TracePath is null);
        if (options.TracePath is not null)
        {
            Trace.Open(options.TracePath);
            Log.AddListener(static (level, text) =>
                Trace.Write("log", ("level", level == LogLevel.Error ? "error" : "info"), ("text", text)));
        }
    }

    /// <summary>
    /// Later sources win: BEATWEIGHT_Game__ShowLog=false beats both JSON files but loses to
    /// --Game:ShowLog=true. A missing JSON file is skipped.
    /// </summary>
    public static IConfiguration BuildSettings(LaunchOptions options)
    {
        // An empty variable counts as unset, giving .config/beatweight/settings.json under the
        // user's profile folder.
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

    private static void RunWindow(EngineLoop loop, LaunchOptions options)
    {
        var window = new WindowHost(loop, new WindowOptions
        {
            FrameLimit = options.Frames,
            Screenshots = options.Screenshots,
            Clicks = options.Clicks.Count > 0 ? options.Clicks : null,
            Audio = AudioOptions.From(key => GameSettings.Configuration[key]),
        });
        FrameIntervals? frameStats = options.FrameStats ? new FrameIntervals() : null;
        // Subscribed before Run, which returns only when the window is done, so the report covers
        // the frames from the start.
        if (frameStats is not null)
            window.FramePresented += frameStats.Add;
        window.Run();
        if (frameStats is not null)
            Console.WriteLine("beatweight: " + frameStats.Report());
    }
}
