using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// Keeping a run and playing one again. A run keeps what it consumed, by music time: her place across
/// the road, and each decision (an item touched, a span piece or trampoline reached or left, a fall,
/// a death, a revive), with the draws its course took. A replay builds the course from the same
/// draws, puts her where she was at each frame's music time, and takes the kept decisions in their
/// order in place of the frame's own checks, so weight, score, deaths and stars follow from the
/// rules exactly as they did, at any frame rate of either run.
/// </summary>
public partial class PlayerManager
{
    // The start of a replay waits this long after its screen opens, as a player would.
    private const float WatchStartDelay = 0.5f;

    private readonly RunRecorder recorder = new();
    private readonly RunGhost ghost = new();
    private readonly CourseDraws courseDraws = new();
    private readonly Action onWatchStart;
    private RunReplay? watching;
    private bool readyingWatch;
    private int watchCursor;
    private int watchSample;
    private int watchNextDied = -1;
    private bool watchEnded;
    private byte[] mapHash = new byte[RunReplayFile.HashLength];
    private ReplayOutcome? pendingKeep;

    /// <summary>The replay playing now, or null in a run of the player's own.</summary>
    public RunReplay? Watching => watching;

    /// <summary>The faint runner of the song's best kept run (the ghost setting).</summary>
    public RunGhost Ghost => ghost;

    /// <summary>Whether this run is written down to be kept (not a replay, not a trial).</summary>
    public bool Records => recorder.Active;

    /// <summary>Whether a replay's run lies dead and the replay revives it next.</summary>
    public bool WatchRevivesNext =>
        watching is not null && IsDied && watchCursor < watching.Decisions.Length && watching.Decisions[watchCursor].Kind == ReplayDecisionKind.Revive;

    /// <summary>Whether a replay has played all it holds.</summary>
    public bool WatchDone => watching is not null && (watchEnded || (IsDied && watchCursor >= watching.Decisions.Length));

    /// <summary>Why the last replay asked for did not play, for the screen; null until one is refused.</summary>
    public string? WatchRefusal { get; private set; }

    /// <summary>How many replays were refused so far, so a refusal said twice is shown twice.</summary>
    public int WatchRefusals { get; private set; }

    /// <summary>Plays the best run kept for song <paramref name="songId"/>; null when it plays, or why it does not.</summary>
    public string? WatchBest(int songId)
    {
        RunReplay? kept = ReplayKeeper.Instance.Load(songId);
        if (kept is not null)
            return Watch(kept);
        return Refuse("no run of this song is kept, or it cannot be read", songId);
    }

    private string Refuse(string refusal, int songId)
    {
        Log.Warning(refusal);
        TraceReplay("refused", songId);
        WatchRefusal = refusal;
        WatchRefusals++;
        return refusal;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> from its start: the song is readied with the replay's draws and
    /// starts by itself. Null when it plays, or why it does not (another game version, a song not in
    /// the catalogue, a changed beat map); then nothing is readied.
    /// </summary>
    public string? Watch(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        byte[]? hash = SongListManager.Instance.GetSongByID(replay.SongId) is null
            ? null
            : RunReplayFile.MapHash(SongDataManager.Instance.ReadData(replay.SongId), SongListManager.Instance.GetCourseSpeed(replay.SongId));
        string? refusal = ReplayKeeper.Refusal(replay, ReplayKeeper.GameVersion, hash);
        if (refusal is not null)
            return Refuse(refusal, replay.SongId);
        watching = replay;
        readyingWatch = true;
        try
        {
            GameReady(replay.SongId);
        }
        finally
        {
            readyingWatch = false;
        }
        TraceReplay("watch", replay.SongId);
        return null;
    }

    // Readying: the course's draws pass through the recorder's dice (or come from the replay), and
    // the run is written down unless it is a replay, a trial or a practice.
    private void ReadyCourse(int id)
    {
        if (!readyingWatch)
            watching = null;
        Random game = BlockBase.DoorRandom;
        courseDraws.Begin(game, watching?.Draws);
        BlockBase.DoorRandom = courseDraws;
        try
        {
            blockManager.LoadConfigByID(id);
        }
        finally
        {
            BlockBase.DoorRandom = game;
        }
        mapHash = RunReplayFile.MapHash(blockManager.Rows, blockManager.speed);
        if (watching is not null && !courseDraws.AllKeptUsed)
            Log.Warning("the course of song " + id + " takes other draws than the replay kept: its doors may differ");
        watchCursor = 0;
        watchSample = 0;
        watchEnded = false;
        watchNextDied = NextDied(0);
        pendingKeep = null;
        if (watching is null && !UserDataCtrl.Instance.Trial && !Practising)
            recorder.Begin(blockManager.TotalLength + RunLimits.MusicTail);
        else
            recorder.Stop();
        ghost.Follow(watching is null && PlayerSettings.Ghost ? GhostOf(id) : null);
        if (ghost.Following is not null)
            TraceReplay("ghost", id);
    }

    // The song's best kept run, if this game can play it on this beat map.
    private RunReplay? GhostOf(int id)
    {
        if (ReplayKeeper.Instance.Best(id) is not RunReplayHeader head
            || !string.Equals(head.GameVersion, ReplayKeeper.GameVersion, StringComparison.Ordinal)
            || !head.MapHash.AsSpan().SequenceEqual(mapHash))
            return null;
        return ReplayKeeper.Instance.Load(id);
    }

    private void Decide(ReplayDecisionKind kind, int index) => recorder.Decide(kind, index, playingTime);

    // A replay's music is held at its next death until that death is taken, so the stars and the
    // place she dies at are the recorded run's, whatever the frame rate.
    private float WatchedMusic(float music) =>
        watchNextDied >= watchCursor && watchNextDied >= 0 && music > watching!.Decisions[watchNextDied].Time
            ? watching.Decisions[watchNextDied].Time
            : music;

    private void FollowWatchedPlace(float music)
    {
        float x = watching!.XAt(music, ref watchSample);
        player.LocalPos = new Vector3(x, player.LocalPos.Y, player.LocalPos.Z);
    }

    // Takes the replay's decisions up to this music time (all of them once the song has ended),
    // stopping at a revive, which the revive screen takes.
    private void TakeWatchedDecisions(float music, bool all)
    {
        ReplayDecision[] decisions = watching!.Decisions;
        while (watchCursor < decisions.Length)
        {
            ReplayDecision next = decisions[watchCursor];
            if (next.Kind == ReplayDecisionKind.Revive || (!all && next.Time > music))
                break;
            watchCursor++;
            switch (next.Kind)
            {
                case ReplayDecisionKind.Touch when next.Index < blockList.Count:
                    MeetItem(blockList[next.Index]);
                    break;
                case ReplayDecisionKind.Road when next.Index < roadList.Count:
                    StepRoad(roadList[next.Index]);
                    break;
                case ReplayDecisionKind.Jump when next.Index < jumpList.Count:
                    StepJump(jumpList[next.Index]);
                    break;
                case ReplayDecisionKind.Fall:
                    Die(DieState.Failure, LevelSolverDeath.Fall, AniDieFall);
                    break;
                case ReplayDecisionKind.Died:
                    if (!deathAsked && !IsDied)
                        Log.Warning("the replay of song " + ToPalyMp3ID + " died at " + next.Time + " s, and its playback did not");
                    break;
                default:
                    Log.Warning("the replay of song " + ToPalyMp3ID + " names a piece the course does not have (" + next.Kind + " " + next.Index + ")");
                    break;
            }
        }
        if (watchNextDied >= 0 && watchNextDied < watchCursor)
            watchNextDied = NextDied(watchCursor);
    }

    private int NextDied(int from)
    {
        if (watching is null)
            return -1;
        ReplayDecision[] decisions = watching.Decisions;
        for (int i = from; i < decisions.Length; i++)
        {
            if (decisions[i].Kind == ReplayDecisionKind.Died)
                return i;
        }
        return -1;
    }

    // The revive screen revives a replay's run: the kept revive is taken, and the run starts again by itself.
    private void WatchRevived()
    {
        if (watching is null)
        {
            Decide(ReplayDecisionKind.Revive, 0);
            return;
        }
        if (WatchRevivesNext)
            watchCursor++;
        watchNextDied = NextDied(watchCursor);
        Timer.Register(WatchStartDelay, onWatchStart);
    }

    private void WatchReady()
    {
        if (watching is not null)
            Timer.Register(WatchStartDelay, onWatchStart);
    }

    private void OnWatchStart()
    {
        if (watching is null || GameCtrl.Instance.GameState == GameState.GameRunning || watchEnded)
            return;
        GameCtrl.Instance.curState = GameState.GameRunning;
        GameStart();
    }

    // Keeps the run once this frame's steps are done, so its stars are the frame's last.
    private void KeepPending()
    {
        if (pendingKeep is not ReplayOutcome outcome)
            return;
        pendingKeep = null;
        if (!recorder.Active)
            return;
        var head = new RunReplayHeader(ReplayKeeper.GameVersion, ToPalyMp3ID, mapHash, GameSettings.Seed ?? 0, outcome, PlayerScore, StarCount, playerWeight, PlayerMoney);
        ReplayKeeper.Instance.Offer(recorder.Build(head, courseDraws.Taken));
        if (outcome != ReplayOutcome.Died)
            recorder.Stop();
    }

    private void WatchFinished(bool won)
    {
        if (watching is null)
            return;
        watchEnded = true;
        ReplayOutcome outcome = won ? ReplayOutcome.Won : ReplayOutcome.Lost;
        if (outcome != watching.Outcome || PlayerScore != watching.Score)
            Log.Warning("the replay of song " + ToPalyMp3ID + " ended " + outcome + " with score " + PlayerScore + "; the run it keeps ended " + watching.Outcome + " with score " + watching.Score);
    }

    private void TraceReplay(string what, int song)
    {
        if (Trace.Enabled)
            Trace.Write("replay", ("what", what), ("song", song));
    }
}
