using System.Diagnostics;
using System.Globalization;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// With `--frame-stats`, notes the first frame that showed the home screen: its number, the seconds
/// since the process started and the wall clock in Unix milliseconds, so a script that launched the
/// game (through `dotnet run` or not) can time the launch to the home screen itself.
/// </summary>
public sealed class HomeScreenStamp
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private int frame;
    private double secondsSinceStart;
    private long unixMilliseconds;

    /// <summary>Takes each presented frame; does nothing once the home screen has been seen.</summary>
    public void Presented(int presentedFrame, double interval)
    {
        if (frame != 0 || UIPanelManager.Instance.TopPanel() is not GamePanel)
            return;
        DateTimeOffset now = DateTimeOffset.UtcNow;
        frame = presentedFrame;
        secondsSinceStart = (now.UtcDateTime - processStart).TotalSeconds;
        unixMilliseconds = now.ToUnixTimeMilliseconds();
    }

    /// <summary>"home screen at frame 2, 0.412 s after the process started (Unix ms 1767040000123)".</summary>
    public string Report() => frame == 0
        ? "home screen never shown"
        : string.Create(CultureInfo.InvariantCulture,
            $"home screen at frame {frame}, {secondsSinceStart:0.000} s after the process started (Unix ms {unixMilliseconds})");
}
