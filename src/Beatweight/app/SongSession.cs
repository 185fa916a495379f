using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// One song played from the command line (simulate --song ID --input auto|none|FILE, or the same in
/// the window): the song is chosen after the first frame, as the song list would choose it, and is
/// played by a pilot. "auto" presses start by key and steers by the level solver's lanes through the
/// pointer, exactly as a player's drag; "none" presses start by key and never touches the pointer;
/// a file plays its script; "auto+FILE" steers by the solver while the file's script is laid over
/// it (its clicks and keys; while its pointer is held the pilot lets go), so a scripted session can
/// die, revive, finish the song and go on to other screens and songs until --frames. The session is over on the results screen or, unless a
/// file plays, at a death.
/// </summary>
public sealed class SongSession : IInputOverlay
{
    public const string Auto = "auto";
    public const string None = "none";

    /// <summary>The prefix of "auto+FILE": the solver steers and the file is laid over it.</summary>
    public const string AutoWithFile = "auto+";

    /// <summary>Frames the session goes on after it is decided, so the screens settle.</summary>
    public const int SettleFrames = 30;

    // The runner trails her drag target by a frame or two; aim that much ahead on the lanes.
    private const float Lookahead = 0.03f;
    private const float PressX = 360f;
    private const float PressY = 780f;

    private readonly int? song;
    private readonly string? mode;
    private readonly InputScriptFile? file;
    private bool started;
    private readonly bool piloted;
    private int decidedFrame = -1;
    private bool holding;
    private int solvedSong = -1;
    private float[] pathDeparts = [];
    private float[] pathArrives = [];
    private float[] pathXs = [];

    public SongSession(EngineLoop loop, int? song, string? input)
    {
        ArgumentNullException.ThrowIfNull(loop);
        this.song = song;
        mode = input;
        if (input is not null && input.StartsWith(AutoWithFile, StringComparison.Ordinal))
        {
            mode = Auto;
            file = InputScriptFile.Load(input[AutoWithFile.Length..]);
            piloted = true;
        }
        else if (input is not null and not Auto and not None)
        {
            file = InputScriptFile.Load(input);
        }
        loop.FrameDone += OnFrameDone;
    }

    /// <summary>Passes of a practice section after which the session is decided: it has looped once.</summary>
    public const int PracticePasses = 2;

    /// <summary>A practice of the song instead of a run (--practice-from, --practice-speed).</summary>
    public PracticeChoice? Practice { get; init; }

    /// <summary>True once the session is decided and its screens have settled.</summary>
    public bool Finished { get; private set; }

    /// <summary>The outcome of a session whose song could not be downloaded.</summary>
    public const string DownloadFailed = "download failed";

    /// <summary>How the run went: "won", "lost" or "died", "download failed", or "unfinished".</summary>
    public string Outcome { get; private set; } = "unfinished";

    /// <summary>A line for the player: the song, how it went, stars, score and gold.</summary>
    public string Summary()
    {
        PlayerManager run = PlayerManager.Instance;
        string died = Outcome == "died" ? " (" + run.DieState + ")" : string.Empty;
        return string.Create(CultureInfo.InvariantCulture,
            $"song {run.ToPalyMp3ID} {run.PlayingSongName}: {Outcome}{died}, {run.StarCount} stars, score {run.PlayerScore}, money {run.PlayerMoney}, weight {run.playerWeight}");
    }

    /// <inheritdoc/>
    public void Apply(int frame, ref InputState state)
    {
        file?.Apply(frame, ref state);
        if (!started || (file is not null && !piloted) || mode is null || decidedFrame >= 0)
            return;
        PlayerManager run = PlayerManager.Instance;
        bool moving = GameCtrl.Instance.GameState == GameState.GameRunning && !run.IsDied;
        if (piloted && (!moving || state.PointerHeld))
        {
            // The script presses start, revives and steers itself while it holds the pointer.
            holding = false;
            return;
        }
        if (!moving)
        {
            holding = false;
            // Tap the start key every other frame; it only counts while the start area shows.
            if (frame % 2 == 0)
                state.SetKey(Key.Space, true);
            return;
        }
        if (mode != Auto || !run.StartMove)
            return;
        if (solvedSong != run.ToPalyMp3ID)
            Solve(run);
        float x = PathX(((float)AudioSync.SeenPositionMs(run.nativeManger.getCurrentPosition()) * 0.001f) + Lookahead);
        state.PointerHeld = true;
        state.PointerPosition = holding
            ? new Vector2(run.mousePos.X + ((x - run.startPos.X) * run.screenWidth / run.rate), PressY)
            : new Vector2(PressX, PressY);
        holding = true;
    }

    private void OnFrameDone(int frame)
    {
        if (!started)
        {
            started = true;
            if (song is int id)
            {
                PlayerManager.Instance.Practice = Practice;
                PlayerManager.Instance.GameReady(id);
            }
            return;
        }
        // A piloted script goes on past the results (to the next song, the list, ...) until --frames.
        if (decidedFrame < 0 && !piloted)
        {
            if (Practice is not null && PlayerManager.Instance.Practising && PlayerManager.Instance.PracticePasses > PracticePasses)
            {
                // Its section played through twice: set down again after the first, so it loops.
                decidedFrame = frame;
                Outcome = "practised";
            }
            else if (PanelShown("CelebratePanel"))
            {
                decidedFrame = frame;
                Outcome = RunLimits.IsWonWeight(PlayerManager.Instance.playerWeight) ? "won" : "lost";
            }
            else if (file is null && GameCtrl.Instance.GameState == GameState.GameDie && PlayerManager.Instance.IsDied)
            {
                decidedFrame = frame;
                Outcome = "died";
            }
            else if (file is null && UIPanelManager.Instance.LogicOf(PanelType.TipPanel)?.uiPanel is TipPanel { ShowsFailure: true })
            {
                // Nobody is there to press RETRY: the session ends, and says why.
                decidedFrame = frame;
                Outcome = DownloadFailed;
            }
        }
        if (decidedFrame >= 0 && frame - decidedFrame >= SettleFrames)
            Finished = true;
    }

    private void Solve(PlayerManager run)
    {
        solvedSong = run.ToPalyMp3ID;
        SongConfig[] rows = SongDataManager.Instance.ReadData(solvedSong);
        LevelSolverResult result = LevelSolver.Solve(rows, run.blockManager.speed, LevelSolverOptions.Pilot);
        if (!result.Survives)
            Log.Error("the solver finds no way through song " + solvedSong + ": " + result);
        pathDeparts = new float[result.Path.Count];
        pathArrives = new float[result.Path.Count];
        pathXs = new float[result.Path.Count];
        for (int i = 0; i < result.Path.Count; i++)
        {
            pathDeparts[i] = result.Path[i].Depart;
            pathArrives[i] = result.Path[i].Arrive;
            pathXs[i] = result.Path[i].X;
        }
    }

    // The solver's way: each step's lane is left for the next at the next step's departure, crossed
    // straight, and held from its arrival.
    private float PathX(float time)
    {
        float x = 0f;
        for (int i = 0; i < pathXs.Length; i++)
        {
            if (time <= pathDeparts[i])
                return x;
            if (time < pathArrives[i])
                return x + ((pathXs[i] - x) * (time - pathDeparts[i]) / (pathArrives[i] - pathDeparts[i]));
            x = pathXs[i];
        }
        return x;
    }

    internal static bool PanelShown(string name)
    {
        foreach (Transform layer in new[] { GameCommons.FirstLayer, GameCommons.SecondLayer, GameCommons.ThirdLayer })
        {
            if (layer.Find(name) is Transform panel && panel.GameObject.ActiveInHierarchy)
                return true;
        }
        return false;
    }
}
