using System.Text.Json.Nodes;
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The settings a player changes on the settings screen: music and effects volume, full screen,
/// the audio offset, reduced motion and the ghost of the best run. Each change takes effect at once and is kept in the
/// player's settings file; mute (the M key) lasts for the session only.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "Audio:MusicVolume";
    public const string EffectsVolumeKey = "Audio:EffectsVolume";
    public const string FullscreenKey = "Window:Fullscreen";
    public const string ReducedMotionKey = "Game:ReducedMotion";
    public const string GhostKey = "Game:Ghost";

    /// <summary>Share of the particles emitted with reduced motion on.</summary>
    public const float ReducedParticleShare = 0.25f;

    /// <summary>One step of a volume on the settings screen.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>One step of the audio offset on the settings screen, in ms.</summary>
    public const int OffsetStep = 5;

    private static readonly WorldLocal<State> state = new(static () => new State());

    public static float MusicVolume => AudioBackend.Current.MusicVolume;

    public static float EffectsVolume => AudioBackend.Current.EffectsVolume;

    public static bool Muted => AudioBackend.Current.Muted;

    public static bool Fullscreen => Screen.Fullscreen;

    /// <summary>No camera shake and fewer particles.</summary>
    public static bool ReducedMotion => state.Value.ReducedMotion;

    /// <summary>A faint runner where the song's best kept run was.</summary>
    public static bool Ghost => state.Value.Ghost;

    /// <summary>The setting of the difficulty the player's new songs are charted at.</summary>
    public const string LibraryDifficultyKey = "Library:Difficulty";

    /// <summary>Share of an effect's particles to emit: all, or fewer with reduced motion.</summary>
    public static float ParticleShare => state.Value.ReducedMotion ? ReducedParticleShare : 1f;

    /// <summary>Raised after any of them changed (the settings screen shows the new values).</summary>
    public static event Action? Changed
    {
        add => state.Value.Changed += value;
        remove => state.Value.Changed -= value;
    }

    /// <summary>Takes the values from the settings: at start and whenever the sound backend was replaced.</summary>
    public static void Load()
    {
        AudioBackend.Current.SetMix(
            GameSettings.GetFloat(MusicVolumeKey, 1f, 0f, 1f),
            GameSettings.GetFloat(EffectsVolumeKey, 1f, 0f, 1f),
            AudioBackend.Current.Muted);
        Screen.Fullscreen = GameSettings.GetBool(FullscreenKey, false);
        state.Value.ReducedMotion = GameSettings.GetBool(ReducedMotionKey, false);
        state.Value.Ghost = GameSettings.GetBool(GhostKey, false);
        AudioSync.OffsetMs = GameSettings.GetInt(AudioSync.OffsetKey, 0, -AudioSync.MaxOffsetMs, AudioSync.MaxOffsetMs);
        AudioSync.VisualOffsetMs = GameSettings.GetInt(AudioSync.VisualOffsetKey, 0, -AudioSync.MaxOffsetMs, AudioSync.MaxOffsetMs);
    }

    public static void SetMusicVolume(float volume)
    {
        volume = RoundVolume(volume);
        AudioBackend.Current.SetMix(volume, EffectsVolume, Muted);
        Keep(MusicVolumeKey, JsonValue.Create(volume));
    }

    public static void SetEffectsVolume(float volume)
    {
        volume = RoundVolume(volume);
        AudioBackend.Current.SetMix(MusicVolume, volume, Muted);
        Keep(EffectsVolumeKey, JsonValue.Create(volume));
    }

    public static void SetFullscreen(bool fullscreen)
    {
        Screen.Fullscreen = fullscreen;
        Keep(FullscreenKey, JsonValue.Create(fullscreen));
    }

    public static void SetReducedMotion(bool reduced)
    {
        state.Value.ReducedMotion = reduced;
        Keep(ReducedMotionKey, JsonValue.Create(reduced));
    }

    public static void SetGhost(bool shown)
    {
        state.Value.Ghost = shown;
        Keep(GhostKey, JsonValue.Create(shown));
    }

    /// <summary>Sets the audio offset, held to ±<see cref="AudioSync.MaxOffsetMs"/> and rounded to whole ms.</summary>
    public static void SetOffsetMs(double offsetMs)
    {
        int whole = (int)Math.Round(Math.Clamp(double.IsFinite(offsetMs) ? offsetMs : 0, -AudioSync.MaxOffsetMs, AudioSync.MaxOffsetMs));
        AudioSync.OffsetMs = whole;
        Keep(AudioSync.OffsetKey, JsonValue.Create(whole));
    }

    /// <summary>Sets the visual offset, held to ±<see cref="AudioSync.MaxOffsetMs"/> and rounded to whole ms.</summary>
    public static void SetVisualOffsetMs(double offsetMs)
    {
        int whole = (int)Math.Round(Math.Clamp(double.IsFinite(offsetMs) ? offsetMs : 0, -AudioSync.MaxOffsetMs, AudioSync.MaxOffsetMs));
        AudioSync.VisualOffsetMs = whole;
        Keep(AudioSync.VisualOffsetKey, JsonValue.Create(whole));
    }

    /// <summary>The difficulty the player's new songs are charted at: "easy", "normal" or "hard".</summary>
    public static void SetLibraryDifficulty(string difficulty) => Keep(LibraryDifficultyKey, JsonValue.Create(difficulty));

    /// <summary>Mutes or unmutes everything, for this session.</summary>
    public static void ToggleMute()
    {
        AudioBackend.Current.SetMix(MusicVolume, EffectsVolume, !Muted);
        Trace("mute", Muted ? "on" : "off");
        state.Value.Changed?.Invoke();
    }

    // Volumes move in tenths; rounding keeps 0.1 + 0.2 from being written as 0.30000001.
    private static float RoundVolume(float volume) =>
        float.IsFinite(volume) ? MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f : 1f;

    private static void Keep(string key, JsonNode value)
    {
        GameSettings.Set(key, value);
        Trace(key, value.ToJsonString());
        state.Value.Changed?.Invoke();
    }

    private static void Trace(string key, string value)
    {
        if (Engine.Trace.Enabled)
            Engine.Trace.Write("setting", (key, value));
    }

    private sealed class State
    {
        public bool ReducedMotion;
        public bool Ghost;
        public Action? Changed;
    }
}
