using System.Globalization;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Gameplay;
using Beatweight.Rules;

namespace Beatweight.App;

/// <summary>
/// A kept run played again from the command line (--replay FILE, in the window or in simulate): the
/// file is read at once, its run is readied after the first frame and plays by itself, and the
/// session is over on the results screen or where the kept run died for good. A replay of another
/// game version or of a changed beat map says so and does not play.
/// </summary>
public sealed class ReplaySession
{
    /// <summary>The outcome of a replay that does not play.</summary>
    public const string Refused = "refused";

    private readonly RunReplay replay;
    private bool started;
    private int decidedFrame = -1;

    /// <summary>Reads <paramref name="path"/>; throws <see cref="FormatException"/> when it is no replay this game reads.</summary>
    public ReplaySession(EngineLoop loop, string path)
    {
        ArgumentNullException.ThrowIfNull(loop);
        replay = ReplayKeeper.LoadFile(path);
        loop.FrameDone += OnFrameDone;
    }

    /// <summary>True once the replay is over and its screens have settled.</summary>
    public bool Finished { get; private set; }

    /// <summary>How the replayed run went: "won", "lost" or "died", "refused", or "unfinished".</summary>
    public string Outcome { get; private set; } = "unfinished";

    /// <summary>Why the replay does not play, or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>A line for the player: the song, how the replay went, stars, score and gold.</summary>
    public string Summary()
    {
        if (Refusal is not null)
            return Refusal;
        PlayerManager run = PlayerManager.Instance;
        string died = Outcome == "died" ? " (" + run.DieState + ")" : string.Empty;
        return string.Create(CultureInfo.InvariantCulture,
            $"replay of song {run.ToPalyMp3ID} {run.PlayingSongName}: {Outcome}{died}, {run.StarCount} stars, score {run.PlayerScore}, money {run.PlayerMoney}, weight {run.playerWeight} (kept: {Kept()})");
    }

    private string Kept() => replay.Outcome switch
    {
        ReplayOutcome.Won => "won",
        ReplayOutcome.Lost => "lost",
        _ => "died",
    } + string.Create(CultureInfo.InvariantCulture, $", {replay.Stars} stars, score {replay.Score}");

    private void OnFrameDone(int frame)
    {
        if (!started)
        {
            started = true;
            Refusal = PlayerManager.Instance.Watch(replay);
            if (Refusal is not null)
            {
                Outcome = Refused;
                Finished = true;
            }
            return;
        }
        if (decidedFrame < 0)
        {
            PlayerManager run = PlayerManager.Instance;
            if (SongSession.PanelShown("CelebratePanel"))
            {
                decidedFrame = frame;
                Outcome = RunLimits.IsWonWeight(run.playerWeight) ? "won" : "lost";
            }
            else if (run.WatchDone && GameCtrl.Instance.GameState == GameState.GameDie)
            {
                decidedFrame = frame;
                Outcome = "died";
            }
            else if (run.Watching is null)
            {
                // Something else was readied (a retry, the song list): the replay is over.
                decidedFrame = frame;
            }
        }
        if (decidedFrame >= 0 && frame - decidedFrame >= SongSession.SettleFrames)
            Finished = true;
    }
}
