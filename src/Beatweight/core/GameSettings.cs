using System.Globalization;
using Beatweight.Engine;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Core;

/// <summary>
/// The game's settings: the shipped file, the user's file, environment variables and the command
/// line, later ones winning. Deployment values (addresses, keys) live here, never in code.
/// Every number and switch is read here, typed: a value that does not read, or is out of its range,
/// gives one warning line naming the setting and the value used instead.
/// </summary>
public static class GameSettings
{
    private const int ShownValueLength = 40;

    // No sound device holds back a second of sound; past that the figure is a typo.
    private const float MaxOutputLatencyMs = 1000f;

    // A stall is a slow frame, not a hang; and one at least every tenth of a second would be all stall.
    private const float MaxStallMs = 5000f;
    private const float MinStallEverySeconds = 0.1f;

    private static readonly WorldLocal<State> state = new(static () => new State());

    // Each engine world starts with no settings until the start-up hands them over.
    private static ref IConfiguration configuration => ref state.Value.Configuration;

    private static HashSet<string> warned => state.Value.Warned;

    private static List<string> heldWarnings => state.Value.HeldWarnings;

    private static ref bool holding => ref state.Value.Holding;

    public static IConfiguration Configuration => configuration;

    /// <summary>
    /// The seed of the run's draws (door variants, ad fills): <c>Game:Seed</c>, or one picked by the
    /// start-up when that is not set. Null until the start-up sets it (tests): the draws are then unseeded.
    /// </summary>
    public static int? Seed
    {
        get => state.Value.Seed;
        set => state.Value.Seed = value;
    }

    /// <summary>
    /// Takes a new set of settings. With <paramref name="holdWarnings"/> the warnings wait for
    /// <see cref="ReleaseWarnings"/>: at start-up the settings are read before the log has anywhere to go.
    /// </summary>
    public static void Use(IConfiguration settings, bool holdWarnings = false)
    {
        configuration = settings;
        warned.Clear();
        heldWarnings.Clear();
        holding = holdWarnings;
    }

    /// <summary>
    /// Takes the same settings with values the start-up added (the embedded content server's
    /// address); warnings already given are not given again.
    /// </summary>
    public static void Extend(IConfiguration settings) => configuration = settings;

    /// <summary>Writes the warnings held since <see cref="Use"/>, in order, and stops holding them.</summary>
    public static void ReleaseWarnings()
    {
        holding = false;
        foreach (string line in heldWarnings)
            Log.Warning(line);
        heldWarnings.Clear();
    }

    /// <summary>The player's settings file that <see cref="Set"/> writes to; null (tests) changes the settings in memory only.</summary>
    public static string? UserFile
    {
        get => state.Value.UserFile;
        set => state.Value.UserFile = value;
    }

    /// <summary>
    /// Changes a setting now, over every source, and keeps it in the player's settings file so it
    /// holds after a restart. Only the game's own player settings come here, never a key or an address.
    /// </summary>
    public static void Set(string key, System.Text.Json.Nodes.JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string text = value.ToJsonString().Trim('"');
        if (configuration is not IConfigurationRoot { Providers: var providers } || providers.Any())
        {
            configuration[key] = text;
        }
        else
        {
            // Settings with no source at all (a test's) take the value on a source of their own.
            configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = text }).Build();
        }
        warned.Remove(key);
        if (UserFile is string file)
            UserSettingsFile.Write(file, key, value);
    }

    /// <summary>The sound settings, each checked as every other setting is.</summary>
    public static AudioOptions Audio()
    {
        var defaults = new AudioOptions();
        return new AudioOptions
        {
            Device = GetChoice("Audio:Device", defaults.Device, "auto", "silent"),
            MusicVolume = GetFloat("Audio:MusicVolume", defaults.MusicVolume, 0f, 1f),
            EffectsVolume = GetFloat("Audio:EffectsVolume", defaults.EffectsVolume, 0f, 1f),
            OutputLatencyMs = GetFloat("Audio:OutputLatencyMs", (float)defaults.OutputLatencyMs, 0f, MaxOutputLatencyMs),
        };
    }

    /// <summary>
    /// The frame stalls asked for (Debug:StallMs every Debug:StallEverySeconds, for tests and
    /// measuring); null when no stall is set.
    /// </summary>
    public static FrameStall? Stall()
    {
        float stallMs = GetFloat("Debug:StallMs", 0f, 0f, MaxStallMs);
        float every = GetFloat("Debug:StallEverySeconds", 2f, MinStallEverySeconds, 3600f);
        return stallMs > 0 ? new FrameStall(stallMs, every) : null;
    }

    /// <summary>A text setting; unset or empty gives the fallback.</summary>
    public static string Get(string key, string fallback) => Raw(key) ?? fallback;

    /// <summary>A text setting that must be one of <paramref name="choices"/> (any case; given back as listed), or unset.</summary>
    public static string GetChoice(string key, string fallback, params ReadOnlySpan<string> choices)
    {
        string? text = Raw(key);
        if (text is null)
            return fallback;
        foreach (string choice in choices)
        {
            if (string.Equals(choice, text.Trim(), StringComparison.OrdinalIgnoreCase))
                return choice;
        }
        Warn(key, text, "is not one of " + string.Join(", ", choices.ToArray()), fallback.Length > 0 ? fallback : "none");
        return fallback;
    }

    public static bool GetBool(string key, bool fallback)
    {
        string? text = Raw(key);
        if (text is null)
            return fallback;
        if (bool.TryParse(text, out bool value))
            return value;
        Warn(key, text, "is not true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/> (inclusive); never NaN or infinite unless the fallback is.</summary>
    public static float GetFloat(string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        string? text = Raw(key);
        if (text is null)
            return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= min && value <= max)
            return value;
        Warn(key, text, "is not a number" + Range(min == float.MinValue, max == float.MaxValue, Shown(min), Shown(max)), float.IsNaN(fallback) ? "none" : Shown(fallback));
        return fallback;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (inclusive).</summary>
    public static int GetInt(string key, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        ReadInt(key, min, max, Shown(fallback)) ?? fallback;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (inclusive), for sizes past what an int holds.</summary>
    public static long GetLong(string key, long fallback, long min = long.MinValue, long max = long.MaxValue)
    {
        string? text = Raw(key);
        if (text is null)
            return fallback;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) && value >= min && value <= max)
            return value;
        Warn(key, text, "is not a whole number" + Range(min == long.MinValue, max == long.MaxValue, Shown(min), Shown(max)), Shown(fallback));
        return fallback;
    }

    /// <summary>A whole number, or null when the setting is unset or does not read (with a warning saying <paramref name="used"/> is used then).</summary>
    public static int? GetOptionalInt(string key, int min = int.MinValue, int max = int.MaxValue, string used = "none") =>
        ReadInt(key, min, max, used);

    private static int? ReadInt(string key, int min, int max, string fallbackShown)
    {
        string? text = Raw(key);
        if (text is null)
            return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        Warn(key, text, "is not a whole number" + Range(min == int.MinValue, max == int.MaxValue, Shown(min), Shown(max)), fallbackShown);
        return null;
    }

    // Unset, empty and blank all mean "not given".
    private static string? Raw(string key) => configuration[key] is { } value && !string.IsNullOrWhiteSpace(value) ? value : null;

    private static string Range(bool noMin, bool noMax, string min, string max) => (noMin, noMax) switch
    {
        (true, true) => string.Empty,
        (true, false) => " of at most " + max,
        (false, true) => " of at least " + min,
        _ => " from " + min + " to " + max,
    };

    private static void Warn(string key, string text, string problem, string used)
    {
        if (!warned.Add(key))
            return;
        string line = "setting " + key + "=" + ShownValue(text) + " " + problem + "; using " + used;
        if (holding)
            heldWarnings.Add(line);
        else
            Log.Warning(line);
    }

    // The value as typed, cut short and with control characters made visible, so one line stays one line.
    private static string ShownValue(string text)
    {
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, ShownValueLength) + 2);
        shown.Append('"');
        for (int i = 0; i < text.Length && i < ShownValueLength; i++)
            shown.Append(char.IsControl(text[i]) || char.IsSurrogate(text[i]) ? '?' : text[i]);
        if (text.Length > ShownValueLength)
            shown.Append("...");
        shown.Append('"');
        return shown.ToString();
    }

    private static string Shown(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Shown(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Shown(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static IConfiguration Empty() => new ConfigurationBuilder().Build();

    private sealed class State
    {
        public IConfiguration Configuration = Empty();
        public readonly HashSet<string> Warned = new(StringComparer.OrdinalIgnoreCase);
        public readonly List<string> HeldWarnings = [];
        public bool Holding;
        public int? Seed;
        public string? UserFile;
    }
}
