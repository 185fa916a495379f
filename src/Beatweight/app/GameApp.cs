using Beatweight.Core;
using Beatweight.Data;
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
            return CommandLine.ReportMistake(Console.Error, e.Message);
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Help);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("beatweight " + VersionText());
            return 0;
        }
        if (options.Command is LaunchCommand.Beats or LaunchCommand.Chart or LaunchCommand.Import)
            return RunSongCommand(options);

        Prepare(options);
        if (options.ClockProbe is ClockProbeCommand probe)
            return probe.Run();
        using DataFolderLock? folderLock = TakeDataFolder();
        if (folderLock is null)
            return 1;
        var loop = new EngineLoop();
        var signals = new QuitSignals(loop.RequestQuit, QuitGrace);
        // In the window the content server comes up on a worker while the window opens, as the home
        // screen needs nothing of it; its settings wait for it. Headless it is up before the first frame.
        ContentServerLaunch? server = EmbeddedServerStart.BeginIfWanted(GameSettings.Configuration, background: !options.Simulate, out IConfiguration settings);
        GameSettings.Extend(settings);
        if (server is not null && !options.Simulate)
        {
            // Joined after the first frame, so a server that did not start is told near the start.
            void JoinServer(int frame)
            {
                loop.FrameDone -= JoinServer;
                server.Join();
            }
            loop.FrameDone += JoinServer;
        }
        try
        {
            // Headless, time is the frames': a download moves by them, the same in every run.
            if (options.Simulate)
                WebRequest.PacedBytesPerFrame = SimulatedBytesPerFrame;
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
            if (options.Song is int chosen && !ChooseSong(chosen))
                return CommandLine.ReportMistake(Console.Error, "--song " + chosen.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not in the catalogue");
            SongSession? session = null;
            ReplaySession? replay = null;
            if (options.Replay is string replayFile)
            {
                if (options.Song is not null || options.Input is not null)
                    return CommandLine.ReportMistake(Console.Error, "--replay plays a kept run: it takes no --song or --input");
                try
                {
                    replay = new ReplaySession(loop, replayFile);
                }
                catch (FormatException e)
                {
                    return CommandLine.ReportMistake(Console.Error, e.Message);
                }
            }
            else if (options.Song is not null || options.Input is not null)
            {
                try
                {
                    session = new SongSession(loop, options.Song, options.Input)
                    {
                        Practice = options.Practise && options.Song is int practised
                            ? new PracticeChoice(practised, options.PracticeFrom ?? 0f, options.PracticeSection, options.PracticeSpeed)
                            : null,
                    };
                }
                catch (FormatException e)
                {
                    return CommandLine.ReportMistake(Console.Error, e.Message);
                }
            }
            bool ended = true;
            Func<bool>? over = session is not null ? () => session.Finished : replay is not null ? () => replay.Finished : null;
            if (options.Simulate)
                ended = RunHeadless(loop, options, session, over);
            else
                RunWindow(loop, options, session, over);
            if (replay is not null)
            {
                Console.WriteLine("beatweight: " + replay.Summary());
                if (replay.Refusal is not null)
                    return 1;
            }
            if (session is not null)
                Console.WriteLine("beatweight: " + session.Summary() + (UserDataCtrl.Instance.Trial || session.Practice is not null ? " (" + (session.Practice is not null ? "practice" : "a trial") + ": nothing saved)" : string.Empty));
            if (!ended)
            {
                Console.Error.WriteLine("beatweight: the session did not end within " + SessionFrameLimit + " frames");
                return 1;
            }
            if (session?.Outcome == SongSession.DownloadFailed)
                return 1;
        }
        finally
        {
            // Every save asked for is on the disk before the game ends.
            FileWriteQueue.Current.Dispose();
            Trace.Close();
            server?.Dispose();
            signals.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// Takes the data folder for this game and clears what a killed one left half-written; null (and
    /// one line) when another game has it.
    /// </summary>
    public static DataFolderLock? TakeDataFolder()
    {
        string folder = Storage.PersistentDataPath;
        DataFolderLock? taken = DataFolderLock.TryTake(folder, out string? problem);
        if (taken is null)
        {
            Console.Error.WriteLine("beatweight: another game is using the data folder " + folder + "; close it, or give this one another --data-dir");
            return null;
        }
        if (problem is not null)
            Log.Warning("the data folder " + folder + " takes no lock (" + problem + "); nothing can be saved there");
        int removed = taken.RemoveLeftovers();
        if (removed > 0)
            Log.Info("removed " + removed + " half-written file" + (removed == 1 ? string.Empty : "s") + " left in " + folder);
        return taken;
    }

    // A song of the catalogue (or of the player's own) may be played from the command line; one the
    // player has not unlocked plays as a trial that saves nothing, so it cannot be had for free.
    private static bool ChooseSong(int id)
    {
        if (!SongListManager.Instance.dic.TryGetValue(id, out SongList? song))
            return false;
        if (song.lockState != 0 && !UserDataCtrl.Instance.HasSong(id))
        {
            UserDataCtrl.Instance.Trial = true;
            Log.Info("song " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is locked: this run plays it as a trial and saves nothing");
        }
        return true;
    }

    /// <summary>The program's version as built (the informational version, with the commit when the build knows it).</summary>
    public static string VersionText()
    {
        System.Reflection.Assembly assembly = typeof(GameApp).Assembly;
        string? informational = System.Reflection.CustomAttributeExtensions
            .GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
        return informational ?? assembly.GetName().Version?.ToString() ?? "unknown";
    }

    // beats, chart and import: the settings and the data folder, and none of the game.
    private static int RunSongCommand(LaunchOptions options)
    {
        var problems = new List<string>();
        GameSettings.Use(BuildSettings(options, problems));
        foreach (string problem in problems)
            Console.Error.WriteLine("error: " + problem);
        Storage.Configure(options.DataDir, options.ContentDir);
        return SongCommands.Run(options, Console.Out, Console.Error);
    }

    /// <summary>Settings, storage roots, console log and trace: everything before the scene loads.</summary>
    public static void Prepare(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        // Read before the log is up: its warnings wait until the log has somewhere to go.
        GameSettings.Use(BuildSettings(options, problems), holdWarnings: true);
        Storage.Configure(options.DataDir, options.ContentDir);
        if (options.TracePath is not null)
            Trace.Open(options.TracePath);
        // In simulate the trace carries the log; without a trace (or when it cannot be written) stderr does.
        Log.WriteToConsole = GameSettings.GetBool("Log:Console", !options.Simulate || !Trace.Enabled);
        if (Trace.Enabled)
        {
            Log.AddListener(static (level, text) =>
                Trace.Write("log", ("level", LevelName(level)), ("text", text)));
        }
        foreach (string problem in problems)
        {
            if (!Log.WriteToConsole)
                Console.Error.WriteLine("error: " + problem);
            Log.Error(problem);
        }
        GameSettings.ReleaseWarnings();
        // The settings screen keeps its changes in the player's file; a headless run never touches it.
        GameSettings.UserFile = options.Simulate ? null : options.SettingsFile;
        PlayerSettings.Load();
        SeedDraws();
    }

    /// <param name="options">The command line.</param>
    /// <param name="problems">Receives a line for each settings file that was left out; null: such a file is left out silently.</param>
    public static IConfiguration BuildSettings(LaunchOptions options, List<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        problems ??= [];
        var builder = new ConfigurationBuilder();
        if (options.Simulate)
            builder.AddInMemoryCollection(SimulateDefaults);
        SettingsFile.Add(builder, Path.Combine(AppContext.BaseDirectory, "appsettings.json"), problems);
        SettingsFile.Add(builder, options.SettingsFile, problems);
        return builder
            .AddEnvironmentVariables("BEATWEIGHT_")
            // --fps is the short form of --Game:ShowFps=true: the scene then carries the frame-rate overlay.
            .AddCommandLine(options.ShowFps ? [.. options.SettingArgs, "--Game:ShowFps=true"] : [.. options.SettingArgs])
            .Build();
    }

    /// <summary>
    /// What simulate takes unless told otherwise: a run repeats exactly, so the draws are seeded and
    /// the analytics service turns ready after a number of frames, not of milliseconds.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string?> SimulateDefaults = new Dictionary<string, string?>
    {
        ["Game:Seed"] = "1",
        ["Analytics:ReadyAfterFrames"] = "5",
    };

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Warning => "warning",
        _ => "info",
    };

    // One seed for the run's draws: the setting's, or a fresh one said in the log so the run can be repeated.
    private static void SeedDraws()
    {
        int? given = GameSettings.GetOptionalInt("Game:Seed", used: "a fresh one");
        int seed = given ?? Random.Shared.Next();
        if (given is null)
        {
            string text = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Info("game seed " + text + " (--Game:Seed=" + text + " repeats the draws)");
        }
        GameSettings.Seed = seed;
        BlockBase.DoorRandom = new Random(seed);
    }

    // A session plays until it is decided (or the frame limit); otherwise 60 frames unless told.
    // False when the frame limit, not --frames, stopped a session that was not decided.
    private static bool RunHeadless(EngineLoop loop, LaunchOptions options, SongSession? session, Func<bool>? over)
    {
        PointerClicks? clicks = options.Clicks.Count > 0 ? options.Clicks : null;
        FileDrops? drops = options.Drops.Count > 0 ? options.Drops : null;
        Func<int, InputState>? input = clicks is null && drops is null && session is null ? null : frame =>
        {
            var state = new InputState();
            clicks?.Apply(frame, ref state);
            drops?.Apply(frame, ref state);
            session?.Apply(frame, ref state);
            return state;
        };
        IFrameScript script = new FixedStepScript(options.Step, input);
        if (GameSettings.Stall() is FrameStall stall)
            script = new StallingScript(script, stall);
        var host = new HeadlessHost(loop, script);
        if (over is null)
        {
            host.Run(options.Frames ?? 60);
            return true;
        }
        return host.RunUntil(over, options.Frames ?? SessionFrameLimit) || options.Frames is not null;
    }

    // The run's screens are built by this frame even while a download's tip stays open.
    private const int PrepareRunScreensBy = 120;

    // A signal ends the game within this, whatever the frame is doing.
    private static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(1.5);

    // Ten minutes of play at 60 frames a second: longer than any song.
    private const int SessionFrameLimit = 36_000;

    // A 2 MB song comes in about half a second of simulated time.
    private const long SimulatedBytesPerFrame = 64 * 1024;

    private static void RunWindow(EngineLoop loop, LaunchOptions options, SongSession? session, Func<bool>? over)
    {
        var window = new WindowHost(loop, new WindowOptions
        {
            FrameLimit = options.Frames,
            // --Window:Uncapped=true: no frame cap and no vertical sync, to measure what a frame costs.
            TargetFps = GameSettings.GetBool("Window:Uncapped", false) ? 0 : 60,
            Screenshots = options.Screenshots,
            Clicks = options.Clicks.Count > 0 ? options.Clicks : null,
            Drops = options.Drops.Count > 0 ? options.Drops : null,
            Audio = GameSettings.Audio(),
            Stall = GameSettings.Stall(),
            Script = session,
            StopWhen = over is null || options.Frames is not null ? null : over,
            PlacementFile = Path.Combine(Storage.PersistentDataPath, "window.json"),
        });
        // The screens a run opens on its way (the revive and pause screens, the results) are built
        // hidden, their pictures and glyphs loaded, once the screen the game opens on (the home
        // screen, past the loading tip) has been shown: the frame a run dies, pauses or ends on then
        // only shows them, and the launch does not wait for them.
        bool opened = false;
        void NoteOpened(int frame, double interval)
        {
            if (UIPanelManager.Instance.TopPanel() is BasePanel top && top is not TipPanel)
            {
                opened = true;
                window.FramePresented -= NoteOpened;
            }
        }
        void PrepareRunScreens(int frame)
        {
            if (!opened && frame < PrepareRunScreensBy)
                return;
            loop.FrameDone -= PrepareRunScreens;
            window.FramePresented -= NoteOpened;
            UIPanelManager.Instance.PreparePanel(PanelType.DiedPanel);
            UIPanelManager.Instance.PreparePanel(PanelType.PausePanel);
            UIPanelManager.Instance.PreparePanel(PanelType.CelebratePanel);
        }
        window.FramePresented += NoteOpened;
        loop.FrameDone += PrepareRunScreens;
        FrameIntervals? frameStats = options.FrameStats ? new FrameIntervals() : null;
        HomeScreenStamp? home = options.FrameStats ? new HomeScreenStamp() : null;
        if (frameStats is not null && home is not null)
        {
            window.FramePresented += frameStats.Add;
            window.FrameSplitMeasured += frameStats.AddSplit;
            window.FramePresented += home.Presented;
        }
        window.Run();
        if (frameStats is not null && home is not null)
        {
            Console.WriteLine("beatweight: " + frameStats.Report());
            Console.WriteLine("beatweight: " + frameStats.SplitReport());
            Console.WriteLine("beatweight: " + frameStats.FirstFramesReport());
            Console.WriteLine("beatweight: " + home.Report());
        }
    }
}
