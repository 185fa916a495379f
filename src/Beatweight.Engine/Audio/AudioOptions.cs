using System.Globalization;

namespace Beatweight.Engine;

/// <summary>The sound settings: Audio:Device (auto or silent), Audio:MusicVolume, Audio:EffectsVolume, Audio:OutputLatencyMs.</summary>
public sealed record AudioOptions
{
    /// <summary>"auto" opens the sound device and falls back to silence; "silent" never opens it.</summary>
    public string Device { get; init; } = "auto";

    /// <summary>Multiplies every music volume, 0 to 1.</summary>
    public float MusicVolume { get; init; } = 1f;

    /// <summary>Multiplies every effect volume, 0 to 1.</summary>
    public float EffectsVolume { get; init; } = 1f;

    /// <summary>
    /// How long the device takes to sound a sample once the mixer's buffer has been handed to it,
    /// beyond that buffer itself (which the music clock measures), where the device gives no figure
    /// of its own: the sound server's figure for the game's stream is taken when it answers.
    /// </summary>
    public double OutputLatencyMs { get; init; } = 5;

    /// <summary>Whether the settings ask for silence.</summary>
    public bool Silent => string.Equals(Device, "silent", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads the settings through a lookup of "Audio:…" keys; a missing or unreadable value keeps its default.</summary>
    public static AudioOptions From(Func<string, string?> setting)
    {
        var defaults = new AudioOptions();
        return new AudioOptions
        {
            Device = setting("Audio:Device") is { Length: > 0 } device ? device : defaults.Device,
            MusicVolume = Math.Clamp(Number(setting("Audio:MusicVolume"), defaults.MusicVolume), 0f, 1f),
            EffectsVolume = Math.Clamp(Number(setting("Audio:EffectsVolume"), defaults.EffectsVolume), 0f, 1f),
            OutputLatencyMs = Math.Max(0, Number(setting("Audio:OutputLatencyMs"), (float)defaults.OutputLatencyMs)),
        };
    }

    private static float Number(string? text, float fallback) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : fallback;
}
