using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The player's vibration switch, on at start and never saved: the settings screen flips it, the
/// run's vibration reads it, so it sits below both.
/// </summary>
public static class VibrationSwitch
{
    private static readonly WorldLocal<bool> onOfWorld = new(static () => true);

    /// <summary>Whether hits make the device vibrate.</summary>
    public static bool On
    {
        get => onOfWorld.Value;
        set => onOfWorld.Value = value;
    }
}
