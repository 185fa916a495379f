namespace Beatweight.Core;

/// <summary>
/// The names of the run's messages on the bus (<see cref="MessageManager"/>), and what each carries.
/// The run sends them; the screens listen. The download's own are in <see cref="DownloadTip"/>.
/// </summary>
public static class MessageNames
{
    /// <summary>The run's progress through the song, 0 to 1 (float), every frame of a run.</summary>
    public const string Progress = "OnHandleProgress";

    /// <summary>A weight change of the runner: the screen shows its praise.</summary>
    public const string Hit = "OnHandleHit";

    /// <summary>Gold was picked up; the screen reads the saved gold.</summary>
    public const string Money = "OnHandleMoney";

    /// <summary>The run's new score (int).</summary>
    public const string Score = "OnHandleSocre";

    /// <summary>The runner's new weight (int).</summary>
    public const string Weight = "OnHandleWeightChange";

    /// <summary>The next start replays the song from the results screen.</summary>
    public const string Replay = "OnHandleReplay";

    /// <summary>The runner was revived.</summary>
    public const string Revive = "GameRevive";

    /// <summary>The end of a song's outro, won or not (bool).</summary>
    public const string End = "OnHandleEnd";
}
