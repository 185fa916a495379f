/*
 * Turns a list of words into one LaunchOptions, or throws a FormatException whose message names
 * the mistake. Parse picks the command from the first word, then walks the rest from left to
 * right, offering each word to Global and then to the one option reader that serves the command.
 * The readers share the loop's index by reference: one that takes a value leaves the index on the
 * last word it used, and one that does not know the word returns false without moving it. Checks
 * that need the whole line, such as the number of files, wait until the walk is over. Nothing here
 * looks at the disk, so a path that comes out may not exist.
 */
using System.Globalization;
using System.Numerics;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// Reads every command line of the program: the command (the first word, or playing in the
/// window), the options of every command (<see cref="Global"/>), the command's own options, and
/// settings overrides. An option is one case in the switch of the commands that take it (with
/// <c>Value(args, ref i)</c> for its value and a ParseX for its checks, each throwing
/// <see cref="FormatException"/> that starts with the option's name), a property of
/// <see cref="LaunchOptions"/>, and a line in <see cref="Usage"/>; --help and the tests take it from
/// there. Whatever the command, a mistake is reported the same way (<see cref="ReportMistake"/>).
/// </summary>
public static class CommandLine
{
    /// <summary>What a mistake on the command line prints after saying what is wrong.</summary>
    public const string UsageLine = """
        usage: beatweight [simulate | clock-probe | import | beats | chart] [options] [--Section:Key=value ...]
        beatweight --help lists every option and setting
        """;

    /// <summary>The commands and options, as --help lists them (the settings follow, <see cref="SettingsHelp"/>).</summary>
    public const string Usage = """
        usage: beatweight [COMMAND] [options] [--Section:Key=value ...]

          beatweight                  play in the window
          beatweight simulate         run the same game without a window, at a fixed time step
          beatweight clock-probe      play a song on the sound device and print the music clock's
                                      figures as JSON: --song ID (1001), --seconds S (30),
                                      --pause-at S --pause-for S (a pause in the middle)
          beatweight beats FILE... [--out DIR]
                                      print each file's beat times in seconds, one a line (with
                                      --out: DIR/NAME.beats per file)
          beatweight chart FILE [--difficulty easy|normal|hard] [--out DIR]
                                      write the file's beat map (with --out: DIR/NAME.csv)
          beatweight import FILE... [--difficulty D]
                                      add songs to "Your music" (copied into the data folder)

        options of every command:
          --data-dir DIR              where saves, downloads, preferences and (unless --config-dir)
                                      the settings file live, so a test run leaves yours alone
          --config-dir DIR            the folder of the settings file (settings.json)
          --content-dir DIR           the packaged content root (tables, configs, music)
          --Section:Key=value         any setting, e.g. --Game:ShowLog=false
          -h, --help                  this text
          --version                   the game's version

        options of the window and simulate:
          --frames N                  end after N frames (simulate: 60 unless given)
          --step SECONDS              simulate: game time of one frame (default 1/60)
          --trace FILE                write a JSON-lines trace of the run (window or simulate)
          --screenshot FRAME:FILE     save what the window shows at that frame (repeatable)
          --fps                       show the frame rate
          --open-panel NAME           open a screen after the first frame (SettingPanel, TipPanel, ...)
          --click FRAME:X,Y           tap at X,Y on that frame, released the next (repeatable); X,Y in
                                      canvas units: 720 x 1560, origin bottom left, y up
          --drop FRAME:FILE           drop a song file on the window on that frame (repeatable)
          --show-ad KIND              show an ad once it is loaded: banner, interstitial or rewarded
          --view-course ID            show song ID's course from the run camera, without running it
                                      (--Debug:HideRunner=true leaves the runner out of the picture)
          --at SECONDS                with --view-course: that many seconds into the song (default 0)
          --song ID                   choose song ID after the first frame and play it; simulate then
                                      runs until its results screen or a death (unless --frames)
          --input auto|none|FILE      who plays: auto steers by the level solver, none never steers
                                      (both press start by key), FILE is a JSON-lines input script
          --replay FILE               play a kept run again (the data folder's replays/ID.bwreplay);
                                      simulate then runs until its results screen or its death
          --practice-from SECONDS|section:N
                                      with --song: practise the section holding SECONDS (or
                                      section N, from 1), looped; nothing is saved
          --practice-speed 1|0.75|0.5 with --song: practise with the music slowed, its pitch kept
          --frame-stats               report the frame rate and frame intervals when the window closes
        """;

    /// <summary>All of --help: the commands, the options, the settings and the keys.</summary>
    public const string Help = Usage + "\n" + SettingsHelp.Text + "\n" + """
        keys: arrows or the d-pad move the focus, Enter or the pad's A presses, Esc or the pad's B
        closes a screen, Enter, Esc, A or B close an ad (a video once it has paid), F11 or Alt+Enter
        switches full screen, M mutes and unmutes; on the calibration screen Space, a click or the
        pad's A taps the beat
        """;

    /// <summary>The status a mistake on the command line ends with.</summary>
    public const int MistakeStatus = 2;

    /// <summary>The one way a mistake is said, whatever the command: a line naming it, then the usage; the status to end with.</summary>
    public static int ReportMistake(TextWriter errors, string message)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // Hands the status back instead of ending the process, so a command can report and leave
        // in one statement, as ClockProbeCommand.Run does for a song without packaged music.
        errors.WriteLine("beatweight: " + message);
        errors.WriteLine(UsageLine);
        return MistakeStatus;
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the player on a mistake.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        int first = 0;
        // Only the very first word can name a command. In "--fps simulate" the first word is an
        // option, so the command stays at its default and "simulate" is later refused as an
        // unknown argument.
        if (args.Count > 0 && CommandNamed(args[0]) is LaunchCommand command)
        {
            options.Command = command;
            first = 1;
        }
        // Must exist before the loop, because ProbeOption writes straight into it; for every other
        // command this step leaves the property alone.
        if (options.Command == LaunchCommand.ClockProbe)
            options.ClockProbe = new ClockProbeCommand();
        for (int i = first; i < args.Count; i++)
        {
            // Global goes first, so a word that starts with "--" and holds a colon is taken as a
            // setting and never reaches the command's own options.
            if (Global(options, args, ref i))
                continue;
            bool taken = options.Command switch
            {
                LaunchCommand.Play or LaunchCommand.Simulate => GameOption(options, args, ref i),
                LaunchCommand.ClockProbe => ProbeOption(options.ClockProbe!, args, ref i),
                _ => SongOption(options, args, ref i),
            };
            if (taken)
                continue;
            string arg = args[i];
            // A lone "-" is not treated as an option; it goes on to the check for file names
            // below.
            if (arg.StartsWith('-') && arg.Length > 1)
            {
                // Tells a misplaced option from a misspelt one: "beats --fps" says that --fps is
                // not an option of beats, while "beats --fsp" is an unknown argument.
                if (options.Command is not (LaunchCommand.Play or LaunchCommand.Simulate) && IsGameOption(arg))
                    throw new FormatException(arg + " is not an option of " + Name(options.Command));
                throw new FormatException("unknown argument: " + arg);
            }
            // A word without a dash is a file for these three commands, even when it spells a
            // command: "beats chart" asks for the beats of a file named chart.
            if (options.Command is LaunchCommand.Beats or LaunchCommand.Chart or LaunchCommand.Import)
                options.Files.Add(arg);
            else
                throw new FormatException("unknown argument: " + arg);
        }
        // Asking for help or the version lifts the checks on the line as a whole, so "chart
        // --help" passes without a file. A bad value, as in "--frames x --help", has already
        // thrown inside the loop.
        if (!options.Help && !options.Version)
        {
            CheckFiles(options);
            // Runs after the loop because --song may stand after the practice options. A speed of
            // 1 is ordinary play and needs no song, so "--practice-speed 1" passes on its own.
            if ((options.PracticeFrom is not null || options.PracticeSection is not null || options.PracticeSpeed != 1f) && options.Song is null)
                throw new FormatException("--practice-from and --practice-speed practise the song --song names; give it");
        }
        return options;
    }

    /// <summary>
    /// The match is exact, case included. Null means the word is no command, and Parse then reads
    /// it again as an option or argument.
    /// </summary>
    private static LaunchCommand? CommandNamed(string word) => word switch
    {
        "simulate" => LaunchCommand.Simulate,
        "clock-probe" => LaunchCommand.ClockProbe,
        "beats" => LaunchCommand.Beats,
        "chart" => LaunchCommand.Chart,
        "import" => LaunchCommand.Import,
        _ => null,
    };

    /// <summary>
    /// The reverse of CommandNamed, for messages; a new command needs its word in both, or messages
    /// will call it "the window".
    /// </summary>
    private static string Name(LaunchCommand command) => command switch
    {
        LaunchCommand.Simulate => "simulate",
        LaunchCommand.ClockProbe => "clock-probe",
        LaunchCommand.Beats => "beats",
        LaunchCommand.Chart => "chart",
        LaunchCommand.Import => "import",
        _ => "the window",
    };

    // The options every command takes.
    private static bool Global(LaunchOptions options, IReadOnlyList<string> args, ref int i)
    {
        string arg = args[i];
        switch (arg)
        {
            case "-h" or "--help":
                options.Help = true;
                return true;
            case "--version":
                options.Version = true;
                return true;
            case "--data-dir":
                options.DataDir = Folder(arg, Value(args, ref i));
                return true;
            case "--config-dir":
                options.ConfigDir = Folder(arg, Value(args, ref i));
                return true;
            case "--content-dir":
                options.ContentDir = Folder(arg, Value(args, ref i));
                return true;
            default:
                if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':', StringComparison.Ordinal))
                {
                    // Kept as written: neither the section, the key nor the value is checked here.
                    // "--Game:ShowLog=false" adds one entry, "--Game:ShowLog false" adds two, and
                    // a key that ends the line without a value is added alone.
                    options.SettingArgs.Add(arg);
                    // "--Section:Key value" as well as "--Section:Key=value".
                    if (!arg.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count)
                        options.SettingArgs.Add(args[++i]);
                    return true;
                }
                return false;
        }
    }

    // The window's and simulate's own options.
    private static bool GameOption(LaunchOptions options, IReadOnlyList<string> args, ref int i)
    {
        // Returning false has to mean "no such option" and nothing else, since IsGameOption also
        // relies on it; a known option with a bad value throws instead.
        string arg = args[i];
        switch (arg)
        {
            case "--frames":
                options.Frames = ParseInt(arg, Value(args, ref i), min: 1);
                break;
            case "--step":
                options.Step = ParseStep(arg, Value(args, ref i));
                break;
            case "--trace":
                options.TracePath = Value(args, ref i);
                break;
            case "--screenshot":
                options.Screenshots.Add(ParseScreenshot(Value(args, ref i)));
                break;
            case "--fps":
                options.ShowFps = true;
                break;
            case "--view-course":
                options.ViewCourse = ParseInt(arg, Value(args, ref i), min: 0);
                break;
            case "--at":
                options.ViewAt = ParseSeconds(arg, Value(args, ref i));
                break;
            case "--song":
                options.Song = ParseInt(arg, Value(args, ref i), min: 0);
                break;
            case "--input":
                options.Input = Value(args, ref i);
                break;
            case "--replay":
                options.Replay = Value(args, ref i);
                break;
            // Both properties are set together and one of them is null, so when the option is
            // repeated the last one wins whole: "--practice-from 30 --practice-from section:2"
            // leaves only the section.
            case "--practice-from":
                (options.PracticeFrom, options.PracticeSection) = ParsePracticeFrom(arg, Value(args, ref i));
                break;
            case "--practice-speed":
                options.PracticeSpeed = ParsePracticeSpeed(arg, Value(args, ref i));
                break;
            case "--frame-stats":
                options.FrameStats = true;
                break;
            case "--open-panel":
                options.OpenPanel = ParsePanel(Value(args, ref i));
                break;
            case "--click":
                (int frame, Vector2 point) = ParseClick(Value(args, ref i));
                options.Clicks.Add(frame, point);
                break;
            // The value has the same FRAME:FILE shape as a screenshot's, so its parser is shared;
            // passing the name makes a mistake speak of --drop.
            case "--drop":
                (int dropFrame, string dropped) = ParseScreenshot(Value(args, ref i), "--drop");
                options.Drops.Add(dropFrame, dropped);
                break;
            case "--show-ad":
                // Has no property of its own: it becomes a setting override in the same list
                // Global fills, so "--show-ad Banner" equals "--Debug:ShowAd=banner".
                options.SettingArgs.Add("--Debug:ShowAd=" + ParseAdKind(Value(args, ref i)));
                break;
            default:
                return false;
        }
        return true;
    }

    private static bool IsGameOption(string arg)
    {
        // Asks the real switch instead of keeping a second list of names, so a new case in
        // GameOption is known here at once. The throwaway options take whatever the switch writes,
        // which holds only while GameOption changes nothing but its arguments.
        var probe = new LaunchOptions();
        // The "1" is there so that an option which wants a value finds one; a flag such as --fps
        // ignores it.
        string[] withValue = [arg, "1"];
        int i = 0;
        try
        {
            return GameOption(probe, withValue, ref i);
        }
        catch (FormatException)
        {
            // A complaint about the value proves the name was recognised: --screenshot refuses "1"
            // for lack of a colon, yet it is a game option. Only FormatException is caught, so the
            // value parsers must throw no other kind.
            return true;
        }
    }

    // clock-probe's own options.
    private static bool ProbeOption(ClockProbeCommand probe, IReadOnlyList<string> args, ref int i)
    {
        string arg = args[i];
        switch (arg)
        {
            case "--song":
                // The cast loses nothing, because whole: true has already refused fractions and
                // numbers above int.MaxValue. Song 0 is refused here, while the game's --song
                // accepts it.
                probe.Song = (int)ParsePositive(arg, Value(args, ref i), whole: true);
                break;
            case "--seconds":
                probe.Seconds = ParsePositive(arg, Value(args, ref i), whole: false);
                break;
            case "--pause-at":
                probe.PauseAt = ParsePositive(arg, Value(args, ref i), whole: false);
                break;
            case "--pause-for":
                probe.PauseFor = ParsePositive(arg, Value(args, ref i), whole: false);
                break;
            default:
                return false;
        }
        return true;
    }

    // The options of the commands about song files: beats, chart and import.
    private static bool SongOption(LaunchOptions options, IReadOnlyList<string> args, ref int i)
    {
        string arg = args[i];
        switch (arg)
        {
            // When the guard fails the word falls through to the shared case below, which is how
            // "import --out" gets a message of its own instead of "unknown argument".
            case "--out" when options.Command != LaunchCommand.Import:
                options.OutDir = Folder(arg, Value(args, ref i));
                return true;
            case "--difficulty" when options.Command != LaunchCommand.Beats:
                options.Difficulty = ParseDifficulty(arg, Value(args, ref i));
                return true;
            // Reached only when a guard above said no: --out with import, or --difficulty with
            // beats.
            case "--out" or "--difficulty":
                throw new FormatException(arg + " is not an option of " + Name(options.Command));
            default:
                return false;
        }
    }

    private static void CheckFiles(LaunchOptions options)
    {
        switch (options.Command)
        {
            // The guard covers both commands of the pattern. Commands that take no files match
            // neither case and pass.
            case LaunchCommand.Beats or LaunchCommand.Import when options.Files.Count == 0:
                throw new FormatException(Name(options.Command) + " wants at least one audio file");
            // Chart refuses several files as well as none, since it writes one beat map: two files
            // give "chart wants one audio file, not 2".
            case LaunchCommand.Chart when options.Files.Count != 1:
                throw new FormatException("chart wants one audio file, not " + options.Files.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Case is ignored on the way in and gone on the way out, so "HARD" is kept as "hard" and later
    /// code meets only three spellings.
    /// </summary>
    private static string ParseDifficulty(string name, string text) => text.ToLowerInvariant() switch
    {
        "easy" or "normal" or "hard" => text.ToLowerInvariant(),
        _ => throw new FormatException(name + " wants easy, normal or hard, not " + text),
    };

    // An empty folder name would mean the current folder, which nobody asks for that way.
    private static string Folder(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException(name + " wants a folder, not an empty name") : text;

    private static double ParsePositive(string name, string text, bool whole)
    {
        // NaN is not caught by value <= 0, since comparisons with it are false; the finite check
        // refuses it along with infinity. Whole is judged by value and not by spelling, so "30.0"
        // and "3e1" pass as 30 and "2.5" does not.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value <= 0
            || !double.IsFinite(value) || (whole && (value != Math.Floor(value) || value > int.MaxValue)))
            throw new FormatException(name + " wants a positive " + (whole ? "whole number" : "number") + ", not " + text);
        return value;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // The index still points at the option here, which is what lets the message name it.
        if (i + 1 >= args.Count)
            throw new FormatException(args[i] + " needs a value");
        // Moves the caller's index onto the value, so the loop's own step then passes it. The word
        // is taken even if it starts with a dash, so "--seconds -5" is refused by the number's
        // parser with a message about the number.
        return args[++i];
    }

    private static int ParseInt(string name, string text, int min)
    {
        // A number too large for an int fails to parse and gets the same message as a word or a
        // number below the minimum.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new FormatException(name + " wants a whole number of at least " + min + ", not " + text);
        return value;
    }

    // A frame longer than a second is no frame: the particles and the physics would spend the run catching up.
    private static float ParseStep(string name, string text)
    {
        // Written as "not inside the range" so that NaN is refused too: both comparisons are false
        // for it, and the negation turns that into a mistake.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0f && value <= 1f))
            throw new FormatException(name + " wants a number of seconds above 0 and at most 1, not " + text);
        return value;
    }

    // Only a screen's own name: the enum parser would also take numbers ("+4") and lists ("A,B").
    private static PanelType ParsePanel(string text)
    {
        string[] names = Enum.GetNames<PanelType>();
        foreach (string name in names)
        {
            // Compares with the declared names and ignores case, so "tippanel" finds TipPanel.
            // None is passed over because it is no screen to open.
            if (name != nameof(PanelType.None) && string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse<PanelType>(name);
        }
        // Drops the first name from the list shown, counting on it being None. Enum.GetNames
        // orders names by value, so None has to keep the lowest value for the message to stay
        // right.
        throw new FormatException("--open-panel wants a screen name (" + string.Join(", ", names[1..]) + "), not " + text);
    }

    private static (int, Vector2) ParseClick(string text)
    {
        // For "12:360,780" the colon is at 2 and the comma at 6, so the frame is "12", X is "360"
        // and Y is "780".
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        int comma = text.IndexOf(',', StringComparison.Ordinal);
        // The position checks must come before the slices. They refuse a missing colon or comma
        // (-1), an empty frame, X or Y, and a comma ahead of the colon, which would make a
        // backwards range and throw something other than FormatException. The coordinates need
        // only be finite; a point outside the canvas is accepted.
        if (colon <= 0 || comma <= colon + 1 || comma == text.Length - 1
            || !float.TryParse(text[(colon + 1)..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(text[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException("--click wants FRAME:X,Y in canvas units, not " + text);
        return (ParseInt("--click", text[..colon], min: 1), new Vector2(x, y));
    }

    private static string ParseAdKind(string text) => text.ToLowerInvariant() switch
    {
        "banner" or "interstitial" or "rewarded" => text.ToLowerInvariant(),
        _ => throw new FormatException("--show-ad wants banner, interstitial or rewarded, not " + text),
    };

    // Seconds into the song (the section holding them), or "section:N" (from 1).
    private static (float?, int?) ParsePracticeFrom(string name, string text)
    {
        const string section = "section:";
        // "section:2" gives (null, 2) and "35.5" gives (35.5, null), so one half is set and never
        // both. The prefix is matched with its case: "Section:2" is read as seconds and refused.
        if (text.StartsWith(section, StringComparison.Ordinal))
            return (null, ParseInt(name, text[section.Length..], min: 1));
        return (ParseSeconds(name, text), null);
    }

    private static float ParsePracticeSpeed(string name, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
        {
            foreach (float speed in Engine.MusicCut.Speeds)
            {
                // Exact equality is enough because 1, 0.75 and 0.5 have exact binary forms, so
                // "0.750" matches as well. The accepted speeds come from MusicCut.Speeds, but the
                // message below spells them out and has to be changed with that list.
                if (value == speed)
                    return speed;
            }
        }
        throw new FormatException(name + " wants 1, 0.75 or 0.5, not " + text);
    }

    private static float ParseSeconds(string name, string text)
    {
        // Zero is allowed and means the start of the song. NaN slips past value < 0f and is
        // stopped by the finite check.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || value < 0f || !float.IsFinite(value))
            throw new FormatException(name + " wants a number of seconds of at least 0, not " + text);
        return value;
    }

    private static (int, string) ParseScreenshot(string text, string name = "--screenshot")
    {
        // Splits at the first colon only, so a file name may hold more of them:
        // "30:C:\shots\a.png" is frame 30 and the file "C:\shots\a.png".
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        // Refuses a missing colon, an empty frame and an empty file name; frames count from 1, so
        // "0:a.png" fails in ParseInt.
        if (colon <= 0 || colon == text.Length - 1)
            throw new FormatException(name + " wants FRAME:FILE, not " + text);
        return (ParseInt(name, text[..colon], min: 1), text[(colon + 1)..]);
    }
}
