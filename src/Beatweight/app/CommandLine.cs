/*
 * Turns the argument list into a LaunchOptions in one pass from left to right, and holds the help
 * texts. Each case of Parse takes its value through Value, which moves the shared index, and
 * passes it to a ParseX method when it needs checking. Settings overrides are not checked here:
 * they gather in SettingArgs, which GameApp.BuildSettings adds as the last configuration source,
 * above the files and the environment. Every mistake is thrown as FormatException, which
 * GameApp.Run prints with UsageLine before it returns 2.
 */
using System.Globalization;
using System.Numerics;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// Reads the command line: the mode, the game's own options and settings overrides. An option is
/// one case in <see cref="Parse"/> (with <c>Value(args, ref i)</c> for its value and a ParseX for its
/// checks, each throwing <see cref="FormatException"/> that starts with the option's name), a
/// property of <see cref="LaunchOptions"/>, and a line in <see cref="Usage"/>; --help and the tests
/// take it from there.
/// </summary>
public static class CommandLine
{
    /// <summary>What a mistake on the command line prints after saying what is wrong.</summary>
    public const string UsageLine = """
        usage: beatweight [simulate | clock-probe] [options] [--Section:Key=value ...]
        beatweight --help lists every option and setting
        """;

    /// <summary>The commands and options, as --help lists them (the settings follow, <see cref="SettingsHelp"/>).</summary>
    public const string Usage = """
        usage: beatweight [simulate] [options] [--Section:Key=value ...]

          beatweight                  play in the window
          beatweight simulate         run the same game without a window, at a fixed time step
        """ + "\n" + ClockProbeCommand.Usage + "\n" + SongCommands.Usage + "\n" + """

        options:
          --frames N                  end after N frames (simulate: 60 unless given)
          --step SECONDS              simulate: game time of one frame (default 1/60)
          --trace FILE                write a JSON-lines trace of the run (window or simulate)
          --data-dir DIR              where saves, downloads and preferences live
          --content-dir DIR           the packaged content root (tables, configs, music)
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
          --frame-stats               report the frame rate and frame intervals when the window closes
          --Section:Key=value         any setting, e.g. --Game:ShowLog=false
          -h, --help                  this text
          --version                   the game's version
        """;

    /// <summary>All of --help: the commands, the options, the settings and the keys.</summary>
    public const string Help = Usage + "\n" + SettingsHelp.Text + "\n" + """
        keys: arrows or the d-pad move the focus, Enter or the pad's A presses, Esc or the pad's B
        closes a screen, F11 or Alt+Enter switches full screen, M mutes; on the calibration screen
        Space, a click or the pad's A taps the beat
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the player on a mistake.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Recognised only as the first argument. The probe then reads the whole rest of the line
        // itself, so game options such as --frames are refused there and only settings are shared,
        // through SettingArgs.
        if (args.Count > 0 && args[0] == "clock-probe")
        {
            options.ClockProbe = ClockProbeCommand.Parse(args, options.SettingArgs);
            return options;
        }
        // Options may come in any order. Repeating a single-valued one keeps the last value, while
        // screenshots, clicks, drops and settings add up.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // In any later position the guard fails and the word falls through to the default
                // case, which reports it as unknown.
                case "simulate" when i == 0:
                    options.Simulate = true;
                    break;
                // Parsing goes on after this flag, so a mistake later on the line is still
                // reported instead of the help.
                case "-h" or "--help":
                    options.Help = true;
                    break;
                case "--version":
                    options.Version = true;
                    break;
                case "--frames":
                    // Frames stays null when the option is absent, and GameApp relies on that to
                    // pick its own limit: 60 for a plain simulate, SessionFrameLimit when a
                    // session is played.
                    options.Frames = ParseInt(arg, Value(args, ref i), min: 1);
                    break;
                case "--step":
                    options.Step = ParseStep(arg, Value(args, ref i));
                    break;
                case "--trace":
                    options.TracePath = Value(args, ref i);
                    break;
                case "--data-dir":
                    options.DataDir = Value(args, ref i);
                    break;
                case "--content-dir":
                    options.ContentDir = Value(args, ref i);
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
                    // Kept as typed; GameApp hands it to SongSession, and a FormatException thrown
                    // there also ends the program with 2.
                    options.Input = Value(args, ref i);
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
                // A drop has the same FRAME:FILE form as a screenshot, so it shares that parser;
                // the second argument only makes error messages name --drop.
                case "--drop":
                    (int dropFrame, string dropped) = ParseScreenshot(Value(args, ref i), "--drop");
                    options.Drops.Add(dropFrame, dropped);
                    break;
                case "--show-ad":
                    // Becomes an ordinary setting: "--show-ad Banner" adds --Debug:ShowAd=banner.
                    // If the line also sets that key directly, the later of the two wins.
                    options.SettingArgs.Add("--Debug:ShowAd=" + ParseAdKind(Value(args, ref i)));
                    break;
                default:
                    // Reached only when no case above matched. The colon tells a setting from a
                    // misspelt option, so --Game:Seed=3 is kept and --frame goes on to the
                    // exception.
                    if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':', StringComparison.Ordinal))
                    {
                        options.SettingArgs.Add(arg);
                        // "--Section:Key value" as well as "--Section:Key=value".
                        if (!arg.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count)
                            options.SettingArgs.Add(args[++i]);
                        break;
                    }
                    throw new FormatException("unknown argument: " + arg);
            }
        }
        return options;
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it, so the loop's own i++ moves to the
    /// next option. The next argument is taken whatever it looks like, even if it starts with
    /// dashes.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
            throw new FormatException(args[i] + " needs a value");
        return args[++i];
    }

    private static int ParseInt(string name, string text, int min)
    {
        // A number too large for int fails TryParse, so 3000000000 gets the same message as text
        // that is no number. The invariant culture keeps parsing independent of the player's
        // locale.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new FormatException(name + " wants a whole number of at least " + min + ", not " + text);
        return value;
    }

    // A frame longer than a second is no frame: the particles and the physics would spend the run catching up.
    private static float ParseStep(string name, string text)
    {
        // The range is written as a negated "inside" test so that NaN, whose comparisons are all
        // false, is rejected too.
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
            // Case is ignored, so settingpanel finds SettingPanel. None is skipped because it
            // names no screen to open.
            if (name != nameof(PanelType.None) && string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse<PanelType>(name);
        }
        // GetNames orders names by value, so names[1..] drops None from the list only as long as
        // None has the lowest value.
        throw new FormatException("--open-panel wants a screen name (" + string.Join(", ", names[1..]) + "), not " + text);
    }

    private static (int, Vector2) ParseClick(string text)
    {
        // For "12:360,780" the colon is at 2 and the comma at 6, which gives frame 12, x 360 and y
        // 780.
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        int comma = text.IndexOf(',', StringComparison.Ordinal);
        // These position tests come first because the slices below depend on them: they refuse a
        // missing colon or comma, a comma before the colon, and an empty frame, x or y. Parsing
        // also accepts "NaN" and infinity, hence the IsFinite checks. Points outside the canvas
        // are let through.
        if (colon <= 0 || comma <= colon + 1 || comma == text.Length - 1
            || !float.TryParse(text[(colon + 1)..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(text[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException("--click wants FRAME:X,Y in canvas units, not " + text);
        return (ParseInt("--click", text[..colon], min: 1), new Vector2(x, y));
    }

    /// <summary>
    /// Matches without regard to case and returns the lower-case form, so the setting built from it
    /// has one spelling for each kind.
    /// </summary>
    private static string ParseAdKind(string text) => text.ToLowerInvariant() switch
    {
        "banner" or "interstitial" or "rewarded" => text.ToLowerInvariant(),
        _ => throw new FormatException("--show-ad wants banner, interstitial or rewarded, not " + text),
    };

    private static float ParseSeconds(string name, string text)
    {
        // Zero is allowed, unlike in ParseStep. NaN is not below 0, so IsFinite has to catch it,
        // as it does a value such as 1e99 that overflows to infinity.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || value < 0f || !float.IsFinite(value))
            throw new FormatException(name + " wants a number of seconds of at least 0, not " + text);
        return value;
    }

    private static (int, string) ParseScreenshot(string text, string name = "--screenshot")
    {
        // Splits at the first colon only, so a path may contain more of them: "30:C:\a.png" gives
        // frame 30 and C:\a.png.
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
            throw new FormatException(name + " wants FRAME:FILE, not " + text);
        // Frames count from 1 here, so 0 is refused. The file name is returned unchecked.
        return (ParseInt(name, text[..colon], min: 1), text[(colon + 1)..]);
    }
}
