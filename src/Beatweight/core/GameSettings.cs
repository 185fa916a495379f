using Beatweight.Engine;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Core;

/// <summary>
/// The game's settings: the shipped file, the user's file, environment variables and the command
/// line, later ones winning. Deployment values (addresses, keys) live here, never in code.
/// </summary>
public static class GameSettings
{
    private static readonly WorldLocal<IConfiguration> configurationOfWorld = new(Empty);

    // Each engine world starts with no settings until the start-up hands them over.
    private static ref IConfiguration configuration => ref configurationOfWorld.Value;

    public static IConfiguration Configuration => configuration;

    public static void Use(IConfiguration settings) => configuration = settings;

    public static string Get(string key, string fallback) => configuration[key] is { Length: > 0 } value ? value : fallback;

    public static bool GetBool(string key, bool fallback) =>
        bool.TryParse(configuration[key], out bool value) ? value : fallback;

    public static float GetFloat(string key, float fallback) =>
        float.TryParse(configuration[key], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value) ? value : fallback;

    public static int GetInt(string key, int fallback) =>
        int.TryParse(configuration[key], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : fallback;

    private static IConfiguration Empty() => new ConfigurationBuilder().Build();
}
