using System.Numerics;
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The run manager: one run of one song, from readying the level to the results screen. Creation
/// builds its helpers in a fixed order: level builder, sound effects, music player, vibration, then
/// the character. While the game runs, <see cref="OnUpdate"/> moves the runner by the music's
/// position, steers it by the drag, and judges what it meets; a death or the end is asked of the
/// state machine at once, and the steps after it in the same frame know of it. RUN.md beside this
/// file lists its parts and the way of a beat-map row to the score.
/// </summary>
public partial class PlayerManager : Singleton<PlayerManager>, IRunControl
{
    /// <summary>
    /// Limit of the runner's sideways local X. `PlayerMove` also compares against it to notice that
    /// a drag has reached the road's edge.
    /// </summary>
    public const float MaxValue = CourseGeometry.RoadHalfWidth;
    /// <summary>
    /// Cancels out: `moveScale` is divided by it and `PlayerMove` multiplies it back, so changing
    /// it alone leaves the default sideways follow speed the same.
    /// </summary>
    public const float rateScale = 2f;

    // The runner's motions this manager picks (the animator's "ani").
    public const int AniStand = 0;
    /// <summary>
    /// `PlayerMotion.Sample` switches on these same numbers as literals, so a changed value must be
    /// changed there too. A number without a case there plays the idle motion, as 0 does.
    /// </summary>
    public const int AniRun = 1;
    public const int AniSlideIn = 3;
    public const int AniSlideOut = 4;
    public const int AniCubeIn = 5;
    public const int AniCubeOut = 6;
    public const int AniDieFat = 7;
    public const int AniDieThin = 8;
    public const int AniDieWall = 9;
    public const int AniDieFall = 10;
    public const int AniTrampolineIn = 11;
    public const int AniTrampolineOut = 12;
    public const int AniReady = 20;
    public const int AniEndGood = 21;
    public const int AniEndStage = 22;
    public const int AniEndBad = 23;

    /// <summary>The camera's extra offset while the runner is up on a block or in the air.</summary>
    public static readonly Vector3 AirCameraOffset = new(0f, 2f, -2f);

    /// <summary>The camera's place for the start of a run.</summary>
    public static readonly Vector3 StartCameraPos = new(0f, 1.78f, -1f);

    public Player player = null!;
    public Dictionary<string, Player> playerDic = [];
    public Vector3 startPos;
    public Vector3 targetPos;
    public Vector3 mousePos;
    public Vector3 lastMousePos;
    public int screenWidth = (int)CourseGeometry.DragWidth;
    public float rate = CourseGeometry.DragGain;
    public Vector3 tempPos;
    public float moveScale = CourseGeometry.LateralFollow / rateScale;
    public float disX = CourseGeometry.Reach;
    public float disZ = CourseGeometry.Reach;
    public float curPlayingTime;
    public Transform playerParentTrans = null!;
    public Transform cameraTrans = null!;
    public BlockManager blockManager = null!;
    public List<BlockBase> blockList = [];
    public List<BlockBase> roadList = [];
    public List<BlockBase> jumpList = [];
    public AudioManager audioManager = null!;
    public NativeAudioMgr nativeManger = null!;
    public OnHandleGameState? handleGameState;
    public Vector3 playerOriginPos;
    public Vector3 cameraEuler;
    public Vector3 cameraOriginPos;
    public float curMP3Length;
    public CharacterController? playerCharacter;
    public int playerWeight;
    public VibrateTool vibrateTool = null!;
    public float playingTime;

    /// <summary>The music's moment a sound started this frame sounds with, in seconds (the meetings' blips wait for it).</summary>
    public float cueTime;
    public int checkRoadIndex;
    public int checkJumpIndex;
    public bool JumpState;
    public Vector3 cameraVec;
    public bool isOnGlass;
    public BlockBase? glassBlock;
    public int lastDieState = AniRun;
    public float roadX;
    public Vector3 cameraTargetPos = StartCameraPos;
    public Transform ligthTrans = null!;

    private readonly List<(int Index, BlockBase Block)> movers = [];
    private float[] itemZ = [];
    private bool itemsInOrder;
    private int itemStart;
    private readonly Action onIntroDone;
    private readonly Action<float> onEndSlide;
    private readonly Action onEndWalkDone;
    private readonly Action<int> onEndCount;
    private readonly Action onEndCountDone;
    private bool endWon;
    private float endZ;
    private float placeOffset;
    private float placeMusic;
    private bool deathAsked;

    public PlayerManager()
    {
        onIntroDone = OnIntroDone;
        onEndSlide = x => player.LocalPos = new Vector3(x, Player.StandHeight, 0f);
        onEndWalkDone = OnEndWalkDone;
        onEndCount = OnEndCount;
        onEndCountDone = OnEndCountDone;
        onWatchStart = OnWatchStart;
    }

    /// <summary>The song this run means; the music player keeps it, since every playback acts on it.</summary>
    public int ToPalyMp3ID { get => NativeAudioMgr.Instance.MeantSong; set => NativeAudioMgr.Instance.MeantSong = value; }

    public string PlayingSongName { get; protected set; } = string.Empty;

    public int PlayerMoney { get; protected set; }

    public int PlayerScore { get; protected set; }

    public DieState DieState { get; protected set; }

    /// <summary>What the last death was, more finely than <see cref="DieState"/>: a wall, glass, no floor, or the weight itself.</summary>
    public LevelSolverDeath DeathCause { get; protected set; }

    public int StarCount { get; protected set; }

    /// <summary>
    /// Set when the intro finishes and cleared by `GameReady`. Pause, death and the end leave it
    /// set, so whether frames are processed then is up to the caller of `OnUpdate`.
    /// </summary>
    public bool StartMove { get; protected set; }

    public bool IsDied { get; protected set; }

    /// <summary>What steers the runner: the drag of the mouse, a finger, the keys or the stick.</summary>
    public RunSteering Steering { get; } = new();

    protected override void Init()
    {
        base.Init();
        playerDic = [];
        blockManager = BlockManager.Instance;
        cameraTrans = GameCommons.PlayerCameraTrans;
        playerParentTrans = GameCommons.PlayerTrans;
        // The starting places are read here, before a run has moved anything; `GameReady` puts the
        // runner and camera back to them.
        playerOriginPos = playerParentTrans.Position;
        cameraEuler = cameraTrans.EulerAngles;
        cameraOriginPos = cameraTrans.Position;
        audioManager = AudioManager.Instance;
        nativeManger = NativeAudioMgr.Instance;
        vibrateTool = VibrateTool.Instance;
        ligthTrans = GameCommons.LightTrans;
        InitPlayer();
        playerCharacter = playerParentTrans.GameObject.GetComponent<CharacterController>();
    }

    public void InitPlayer()
    {
        // The key check keeps a second call from building another `Player`; it then just returns
        // the existing one to its standing motion.
        if (!playerDic.ContainsKey("Player4"))
        {
            player = new Player("Player4");
            playerDic.Add("Player4", player);
        }
        player.PlayAnimator(AniStand);
    }

    /// <summary>
    /// Holds a single handler: a later registration replaces the earlier one, and null leaves the
    /// current one in place.
    /// </summary>
    public void RegisterDelegate(OnHandleGameState callBack)
    {
        if (callBack is not null)
            handleGameState = callBack;
    }

    public virtual void GameReady(int id)
    {
        ChoosePractice(id);
        nativeManger.LoadNativeAudio(id, OnAudioLoad);
        ShowScreen(RunScreen.Loading);
        ReadyRun(id);
        TraceRun("ready");
    }

    // The course built afresh and the runner at its start (a practice's section's start).
    private void ReadyRun(int id)
    {
        // The UI camera leaves the runner to the run camera until the results screen.
        GameCommons.UICamera.CullingMask &= ~Common.PlayerMask;
        // A tween of the last run's intro or outro must not move this run's runner or camera.
        Tween.Kill(playerParentTrans);
        Tween.Kill(cameraTrans);
        Tween.Kill(this);
        ReadyCourse(id);
        blockList = blockManager.blocks;
        roadList = blockManager.roadBlocks;
        jumpList = blockManager.jumpBlocks;
        IndexItems();
        ligthTrans.EulerAngles = GameCommons.ReadyLight;
        checkRoadIndex = 0;
        checkJumpIndex = 0;
        curPlayingTime = 0f;
        PlayerMoney = 0;
        PlayerScore = 0;
        StarCount = 0;
        lastDieState = AniRun;
        cameraVec = Vector3.Zero;
        ToPalyMp3ID = id;
        PlayingSongName = SongListManager.Instance.GetSongByID(id)?.name ?? string.Empty;
        StartMove = false;
        IsDied = false;
        deathAsked = false;
        ForgetShows();
        player.Reset(true);
        playerWeight = RunLimits.StartWeight;
        playerParentTrans.Position = playerOriginPos;
        player.LocalEulerangle = Vector3.Zero;
        cameraTrans.EulerAngles = cameraEuler;
        cameraTrans.Position = cameraOriginPos;
        player.PlayAnimator(AniReady);
        player.SetTearObjState(true);
        UpdateWalkAnimator();
        practiceShift = Vector3.Zero;
        if (Practising)
            SetDownForPractice();
    }

    /// <summary>The music of a song is ready: a late answer for a song no longer wanted is dropped.</summary>
    public void OnAudioLoad(int id)
    {
        if (id != ToPalyMp3ID)
            return;
        curMP3Length = blockManager.TotalLength + RunLimits.MusicTail;
        ShowScreen(RunScreen.Ready);
        MessageManager.BroadMessage(MessageNames.Weight, playerWeight);
        WatchReady();
    }

    /// <summary>The walk blend from the weight: 0 below 0, rising to 1 at the full walk weight.</summary>
    public void UpdateWalkAnimator()
    {
        const int full = RunLimits.FullWalkWeight;
        // The cast makes this a float division; with whole numbers a weight between 0 and `full`
        // would give 0 and the blend would jump straight from 0 to 1.
        float blend = playerWeight < 0 ? 0f : playerWeight >= full ? 1f : playerWeight / (float)full;
        player.PlayWalkAnimator(blend);
    }

    public void GameRestart() => GameReady(ToPalyMp3ID);

    public virtual void GameStart()
    {
        if (IsDied)
        {
            // The start after a revive: the same run goes on where the death stopped it.
            IsDied = false;
            deathAsked = false;
            nativeManger.Play();
            SetOff();
            if (lastDieState == AniSlideOut)
                lastDieState = AniRun;
            player.PlayAnimator(lastDieState);
            TraceRun("resume");
            return;
        }
        ligthTrans.EulerAngles = GameCommons.LightRunRoate;
        player.SetTearObjState(false);
        player.PlayAnimator(AniStand);
        Tween.MoveZ(playerParentTrans, practiceShift.Z + 1f, 0.01f).SetDelay(0.5f);
        Tween.Move(cameraTrans, cameraTargetPos + practiceShift, 0.1f);
        Tween.Rotate(cameraTrans, new Vector3(cameraTrans.EulerAngles.X, 0f, 0f), 2f).OnComplete(onIntroDone);
        TraceRun("start");
    }

    public virtual void GamePause() => nativeManger.Pause();

    /// <summary>
    /// The run goes on after a pause: the music from where it stopped, and with it the runner from
    /// the same place, as her place follows the music.
    /// </summary>
    public virtual void GameResume()
    {
        // A practice count that was paused goes on counting; the music waits for its end.
        if (practiceCounting)
            return;
        nativeManger.Play();
        SetOff();
        TraceRun("resume");
    }

    public virtual void OnUpdate()
    {
        if (PracticeCounting() || !StartMove)
            return;
        PlayerMove();
        UpdateCharcterCenter();
        CameraMove();
        if (watching is not null)
        {
            // A replay takes its kept decisions in place of the frame's own checks.
            TakeWatchedDecisions(playingTime, all: watchEnded);
            CheckItemList();
        }
        else
        {
            CheckItemList();
            CheckRoadList();
            CheckJumpList();
            IsOnGround();
        }
        RefreshCurStarCount();
        PresentMeetings();
        KeepPending();
        if (practiceAgain is string why)
        {
            practiceAgain = null;
            PracticeAgain(why);
        }
    }

    public override void Dispose()
    {
    }

    private void OnIntroDone()
    {
        StartMove = true;
        nativeManger.Play();
        SetOff();
        player.PlayAnimator(AniRun);
    }

    private void TraceRun(string what)
    {
        if (Trace.Enabled)
            Trace.Write("run", ("what", what), ("song", ToPalyMp3ID));
    }

}
