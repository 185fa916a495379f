using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// A short buzz each time the runner touches a pickup, a door or a wall. The buzz goes to a
/// connected gamepad, the one vibration device a desktop has; without one, and while the player has
/// switched vibration off in the settings, nothing happens.
/// </summary>
public sealed class VibrateTool : Singleton<VibrateTool>
{
    /// <summary>Length of one buzz in milliseconds.</summary>
    public int ms;

    protected override void Init()
    {
        base.Init();
        ms = 30;
    }

    /// <summary>One short buzz, if vibration is on and there is something to vibrate.</summary>
    public void StartVibrate()
    {
        if (!VibrationSwitch.On || !Input.GamepadConnected)
            return;
        Input.Vibrate(ms / 1000f);
    }

    public override void Dispose()
    {
    }
}
