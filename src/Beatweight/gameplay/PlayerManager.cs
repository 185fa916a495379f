using System.Numerics;
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;
using Beatweight.Services;
using Beatweight.UI;

namespace Beatweight.Gameplay;

/// <summary>
/// The run manager: one run of one song, from readying the level to the results screen. Creation
/// builds its helpers in a fixed order: level builder, sound effects, music player, vibration, then
/// the character. While the game runs, <see cref="OnUpdate"/> moves the runner by the music's
/// position, steers it by the drag, and judges what it meets; a death or the end is asked of the
/// state machine at once, and the steps after it in the same frame see the new state.
/// </summary>
public class PlayerManager : Singleton<PlayerManager>
{
    public const float MaxValue = CourseGeometry.RoadHalfWidth;
    public const float rateScale = 2f;

    // The runner's motions this manager picks (the animator's "ani").
    public const int AniStand = 0;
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

    private static readonly Vector3 EndCameraOffset = new(1.17f, 1.04f, 1.5f);
    private static readonly Vector3 EndCameraEuler = new(20.417f, -62.022f, 0f);
    private static readonly Vector3 EndStagePos = new(0.79f, 1f, 10f);
    private static readonly Vector3 ReviveCameraBack = new(0f, 0f, -5f);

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

    public PlayerManager()
    {
        onIntroDone = OnIntroDone;
        onEndSlide = x => player.LocalPos = new Vector3(x, Player.StandHeight, 0f);
        onEndWalkDone = OnEndWalkDone;
        onEndCount = OnEndCount;
        onEndCountDone = OnEndCountDone;
    }

    public int ToPalyMp3ID { get; set; }

    public string PlayingSongName { get; protected set; } = string.Empty;

    public int PlayerMoney { get; protected set; }

    public int PlayerScore { get; protected set; }

    public DieState DieState { get; protected set; }

    public int StarCount { get; protected set; }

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
        if (!playerDic.ContainsKey("Player4"))
        {
            player = new Player("Player4");
            playerDic.Add("Player4", player);
        }
        player.PlayAnimator(AniStand);
    }

    public void RegisterDelegate(OnHandleGameState callBack)
    {
        if (callBack is not null)
            handleGameState = callBack;
    }

    public virtual void GameReady(int id)
    {
        nativeManger.LoadNativeAudio(id, OnAudioLoad);
        UIPanelManager.Instance.OpenPanel(PanelType.TipPanel);
        // The UI camera leaves the runner to the run camera until the results screen.
        GameCommons.UICamera.CullingMask &= ~Common.PlayerMask;
        // A tween of the last run's intro or outro must not move this run's runner or camera.
        Tween.Kill(playerParentTrans);
        Tween.Kill(cameraTrans);
        Tween.Kill(this);
        blockManager.LoadConfigByID(id);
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
        player.Reset(true);
        playerWeight = RunLimits.StartWeight;
        playerParentTrans.Position = playerOriginPos;
        player.LocalEulerangle = Vector3.Zero;
        cameraTrans.EulerAngles = cameraEuler;
        cameraTrans.Position = cameraOriginPos;
        player.PlayAnimator(AniReady);
        player.SetTearObjState(true);
        UpdateWalkAnimator();
        TraceRun("ready");
    }

    /// <summary>The music of a song is ready: a late answer for a song no longer wanted is dropped.</summary>
    public void OnAudioLoad(int id)
    {
        if (id != ToPalyMp3ID)
            return;
        UIPanelManager.Instance.ClosePanel(PanelType.TipPanel);
        curMP3Length = blockManager.TotalLength + RunLimits.MusicTail;
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        MessageManager.BroadMessage(GameLogic.WeightMessage, playerWeight);
    }

    /// <summary>The walk blend from the weight: 0 below 0, rising to 1 at the full walk weight.</summary>
    public void UpdateWalkAnimator()
    {
        const int full = RunLimits.FullWalkWeight;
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
        Tween.MoveZ(playerParentTrans, 1f, 0.01f).SetDelay(0.5f);
        Tween.Move(cameraTrans, cameraTargetPos, 0.1f);
        Tween.Rotate(cameraTrans, new Vector3(cameraTrans.EulerAngles.X, 0f, 0f), 2f).OnComplete(onIntroDone);
        TraceRun("start");
    }

    public virtual void GameEnd()
    {
        isOnGlass = false;
        glassBlock = null;
        cameraVec = Vector3.Zero;
        blockManager.GameEnd();
        Tween.Value(player.LocalPos.X, 0f, 1f, onEndSlide).SetEase(Ease.Linear).SetTarget(this);
        endZ = playerParentTrans.Position.Z;
        Tween.Move(cameraTrans, new Vector3(EndCameraOffset.X, EndCameraOffset.Y, endZ + EndCameraOffset.Z), 3f).SetEase(Ease.Linear);
        Tween.Rotate(cameraTrans, EndCameraEuler, 3f).SetEase(Ease.Linear);
        endWon = RunLimits.IsWonWeight(playerWeight);
        Tween.MoveZ(playerParentTrans, endZ + 1.5f, 1f).SetEase(Ease.Linear).OnComplete(onEndWalkDone);
        Tween.Value(0, 100, 5f, onEndCount).SetEase(Ease.Linear).SetTarget(this).OnComplete(onEndCountDone);
        TraceRun(endWon ? "won" : "lost");
    }

    public virtual void GameDie()
    {
        // Two deaths found in one frame both reach here; the screen opens once for them.
        bool first = !IsDied;
        IsDied = true;
        nativeManger.Pause();
        if (first)
            UIPanelManager.Instance.OpenPanel(PanelType.DiedPanel);
    }

    public virtual void GameRevive()
    {
        glassBlock?.SetChildGlassState(true);
        player.PlayAnimator(AniStand);
        player.Reset(false);
        playerWeight = RunLimits.StartWeight;
        player.LocalPos = new Vector3(MathF.Sign(roadX) * CourseGeometry.ReviveSide, 0f, 0f);
        cameraTrans.Position = player.Pos + GameCommons.CameraOriginPos + cameraVec + ReviveCameraBack;
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        MessageManager.BroadMessage(GameLogic.ReviveMessage);
    }

    public virtual void GamePause() => nativeManger.Pause();

    /// <summary>
    /// The run goes on after a pause: the music from where it stopped, and with it the runner from
    /// the same place, as her place follows the music.
    /// </summary>
    public virtual void GameResume()
    {
        nativeManger.Play();
        SetOff();
        TraceRun("resume");
    }

    public virtual void OnUpdate()
    {
        if (!StartMove)
            return;
        PlayerMove();
        UpdateCharcterCenter();
        CameraMove();
        CheckItemList();
        CheckRoadList();
        CheckJumpList();
        IsOnGround();
        RefreshCurStarCount();
    }

    public void PlayerMove()
    {
        float music = (float)AudioSync.SeenPositionMs(nativeManger.getCurrentPosition()) * 0.001f;
        curPlayingTime = music + RunLimits.ProgressLead;
        if (curPlayingTime >= curMP3Length)
        {
            RequestState(GameState.GameEnd);
            nativeManger._SlowStop = true;
            return;
        }
        playingTime = music;
        MessageManager.BroadMessage(GameLogic.ProgressMessage, curPlayingTime / curMP3Length);
        float delta = Time.DeltaTime;
        playerParentTrans.Position = RunnerPlace(playerParentTrans.Position, music, delta);

        Steering.Update(delta);
        if (!Steering.Held)
            return;
        if (Steering.Pressed)
        {
            startPos = player.LocalPos;
            mousePos = Steering.Position;
        }
        lastMousePos = Steering.Position;
        tempPos = lastMousePos - mousePos;
        float x = startPos.X + (rate * tempPos.X / screenWidth);
        float clamped = Math.Clamp(x, -MaxValue, MaxValue);
        Vector3 from = startPos;
        if (MathF.Abs(clamped) == MaxValue)
        {
            // At the edge the drag starts again from here, so turning back moves her back at once.
            startPos = player.LocalPos;
            mousePos = lastMousePos;
            from = player.LocalPos;
        }
        targetPos = new Vector3(clamped, from.Y, from.Z);
        player.LocalPos = Vector3.Lerp(player.LocalPos, targetPos, Math.Clamp(delta * moveScale * rateScale, 0f, 1f));
    }

    /// <summary>
    /// Where the runner stands this frame: on the road at the music's place, z = speed × music seconds,
    /// at every frame rate and straight after a long frame. What the start leaves between her and that
    /// place (the intro steps her a unit ahead) eases away in time, the same at any frame rate; while
    /// easing she never steps back.
    /// </summary>
    private Vector3 RunnerPlace(Vector3 root, float music, float delta)
    {
        placeOffset *= MathF.Exp(-delta / RunLimits.PlaceCatchUp);
        float z = (blockManager.speed * music) + placeOffset;
        if (placeOffset > 0f)
            z = MathF.Max(z, root.Z);
        float t = Math.Clamp(delta, 0f, 1f);
        return new Vector3(root.X + ((0f - root.X) * t), root.Y + ((0f - root.Y) * t), z);
    }

    // The runner's offset from the music's place when she sets off, kept to be eased away.
    private void SetOff()
    {
        float music = (float)AudioSync.SeenPositionMs(nativeManger.getCurrentPosition()) * 0.001f;
        placeOffset = playerParentTrans.Position.Z - (blockManager.speed * music);
    }

    public void UpdateCharcterCenter()
    {
        if (playerCharacter is not null)
            playerCharacter.Center = new Vector3(player.LocalPos.X, 0.54f, 0f);
    }

    public void CameraMove()
    {
        Vector3 target = player.Pos + GameCommons.CameraOriginPos + cameraVec;
        cameraTrans.Position = Vector3.Lerp(cameraTrans.Position, target, Math.Clamp(Time.DeltaTime * blockManager.speed * 0.2f, 0f, 1f));
    }

    /// <summary>
    /// Moves and judges the items not yet met. Items lie in track order, so the walk starts at the
    /// first one still open and stops at the first beyond reach ahead; the moving doors further on
    /// keep sweeping. A level whose items are not in order is walked in full.
    /// </summary>
    public void CheckItemList()
    {
        float delta = Time.DeltaTime;
        if (!itemsInOrder)
        {
            for (int i = 0; i < blockList.Count; i++)
                CheckItem(blockList[i], delta);
            return;
        }
        while (itemStart < blockList.Count && IsClosed(blockList[itemStart]))
            itemStart++;
        float reachEnd = player.Pos.Z + disZ;
        int next = itemStart;
        for (; next < blockList.Count; next++)
        {
            BlockBase block = blockList[next];
            if (block.BlockType == TrackKinds.RoadPiece || block.EnterState != 0)
                continue;
            if (itemZ[next] > reachEnd)
                break;
            CheckItem(block, delta);
        }
        for (int m = 0; m < movers.Count; m++)
        {
            (int index, BlockBase mover) = movers[m];
            if (index >= next && mover.EnterState == 0)
                mover.UpdateMoveValue(delta);
        }
    }

    private void CheckItem(BlockBase block, float delta)
    {
        if (block.BlockType == TrackKinds.RoadPiece || block.EnterState != 0)
            return;
        if (block.MoveState)
            block.UpdateMoveValue(delta);
        Judge(block);
    }

    // Done with for good: a road piece, met or put away, or without an object to meet.
    private static bool IsClosed(BlockBase block) =>
        block.BlockType == TrackKinds.RoadPiece || block.EnterState != 0 || block.blockObj is null;

    // Where each item stands along the road as the level is built, and whether they come in order.
    private void IndexItems()
    {
        itemStart = 0;
        movers.Clear();
        if (itemZ.Length < blockList.Count)
            itemZ = new float[blockList.Count];
        itemsInOrder = true;
        float last = float.NegativeInfinity;
        for (int i = 0; i < blockList.Count; i++)
        {
            BlockBase block = blockList[i];
            // An item the pools had no object for can never be met; it keeps the place of the one before.
            float z = block.blockObj is null ? last : block.TransPos.Z;
            if (z < last)
                itemsInOrder = false;
            itemZ[i] = z;
            last = Math.Max(last, z);
            if (block.MoveState)
                movers.Add((i, block));
        }
    }

    public void Judge(BlockBase blockBase)
    {
        Vector3 d = player.Pos - blockBase.TransPos;
        if (!RunJudge.Touches(d.X, d.Z, disX, disZ))
        {
            if (MathF.Abs(d.Z) > disZ && RunJudge.LeftBehind(d.Z, disZ))
                blockBase.Dispose();
            return;
        }
        vibrateTool.StartVibrate();
        audioManager.PlayRandomAudio();
        // After a death in this frame an obstacle is left as it stands, to be met again after a revive.
        bool entered = GameCtrl.Instance.GameState != GameState.GameDie;
        if (entered)
            blockBase.OnPlayerEnter();
        ItemMeeting meeting = RunJudge.Meet(blockBase.BlockType, blockBase.objType, playerWeight, entered);
        switch (meeting)
        {
            case ItemMeeting.Money:
                OnHandleMoney(RunLimits.MoneyPickup);
                TraceMeet(blockBase, "money");
                break;
            case ItemMeeting.Food:
                OnHandleWeight(blockBase.FatScale);
                TraceMeet(blockBase, "eaten");
                break;
            case ItemMeeting.Door:
                audioManager.PlayOneShot("glass");
                OnHandleWeight(blockBase.FatScale);
                TraceMeet(blockBase, "passed");
                break;
            case ItemMeeting.WallKills:
                TraceMeet(blockBase, "killed");
                Die(DieState.Thin, AniDieWall);
                break;
            case ItemMeeting.WallCollapses:
                TraceMeet(blockBase, "collapsed");
                break;
        }
        int score = RunJudge.Score(meeting);
        if (score != 0)
            OnHandleScore(score);
    }

    public void OnHandleMoney(int moneyValue)
    {
        PlayerMoney += moneyValue;
        UserDataCtrl.Instance.UpdateGold(moneyValue);
        MessageManager.BroadMessage(GameLogic.MoneyMessage);
        if (Trace.Enabled)
            Trace.Write("money", ("run", PlayerMoney), ("gold", UserDataCtrl.Instance.AllGold));
    }

    public void OnHandleScore(int scoreValue)
    {
        PlayerScore += scoreValue;
        MessageManager.BroadMessage(GameLogic.ScoreMessage, PlayerScore);
        if (Trace.Enabled)
            Trace.Write("score", ("score", PlayerScore));
    }

    public void OnHandleWeight(int fatScale)
    {
        playerWeight += fatScale;
        player.SetFatValue(playerWeight, fatScale);
        MessageManager.BroadMessage(GameLogic.WeightMessage, playerWeight);
        MessageManager.BroadMessage(GameLogic.HitMessage);
        UpdateWalkAnimator();
        if (Trace.Enabled)
            Trace.Write("weight", ("weight", playerWeight), ("change", fatScale), ("kg", GameLogic.Kilograms(playerWeight)));
        switch (RunJudge.Weigh(playerWeight, isOnGlass))
        {
            case WeightVerdict.TooFat:
                Die(DieState.Fat, AniDieFat);
                break;
            case WeightVerdict.TooThin:
                Die(DieState.Thin, AniDieThin);
                break;
            case WeightVerdict.Cracks:
                player.SetGlassObjState(isOnGlass);
                break;
            case WeightVerdict.BreaksGlass:
                EffectManager.Instance.PlayEffect(EffectPoolType.GlassBroken, player.Pos, 2f);
                glassBlock?.SetChildGlassState(false);
                isOnGlass = false;
                player.SetGlassObjState(false);
                Die(DieState.Fat, AniDieFall);
                break;
        }
    }

    public void CheckRoadList()
    {
        if (roadList.Count == 0 || checkRoadIndex == roadList.Count)
            return;
        BlockBase road = roadList[checkRoadIndex];
        if (road.EnterState == 2)
        {
            checkRoadIndex++;
            return;
        }
        float dz = player.Pos.Z - road.TransPos.Z;
        float h = road.LocalScale.Z * 0.5f;
        if (dz > h && road.EnterState == 1)
        {
            road.EnterState = 2;
            checkRoadIndex++;
            OnHandleCollision(road);
        }
        else if (dz > -h && road.EnterState == 0)
        {
            roadX = road.TransPos.X;
            road.EnterState = 1;
            OnHandleCollision(road);
        }
    }

    public void OnHandleCollision(BlockBase blockBase)
    {
        bool entering = blockBase.EnterState == 1;
        switch (blockBase.objType)
        {
            case PoolType.Glass:
                isOnGlass = entering;
                if (entering)
                {
                    glassBlock = blockBase;
                    OnHandleWeight(0);
                }
                else
                {
                    player.SetGlassObjState(false);
                    glassBlock = null;
                }
                break;
            case PoolType.Cube:
                cameraVec = entering ? AirCameraOffset : Vector3.Zero;
                player.PlayAnimator(entering ? AniCubeIn : AniCubeOut);
                JumpState = entering;
                break;
            case PoolType.SlideRoad:
                player.PlayAnimator(entering ? AniSlideIn : AniSlideOut);
                player.SetWaterObjState(entering);
                break;
        }
    }

    public void CheckJumpList()
    {
        if (jumpList.Count == 0 || checkJumpIndex == jumpList.Count)
            return;
        BlockBase jump = jumpList[checkJumpIndex];
        if (jump.EnterState == 2)
        {
            checkJumpIndex++;
            return;
        }
        float dz = player.Pos.Z - jump.TransPos.Z;
        if (dz > -CourseGeometry.TrampolineTakeOff && jump.EnterState == 1)
        {
            jump.EnterState = 2;
            checkJumpIndex++;
            player.PlayAnimator(AniTrampolineOut);
            JumpState = true;
            jump.PlayState();
            cameraVec = AirCameraOffset;
        }
        else if (dz > -CourseGeometry.TrampolineArrival && jump.EnterState == 0)
        {
            roadX = jump.TransPos.X;
            jump.EnterState = 1;
            player.PlayAnimator(AniTrampolineIn);
            JumpState = false;
            cameraVec = Vector3.Zero;
        }
    }

    public void IsOnGround()
    {
        if (JumpState)
            return;
        Vector3 pos = player.Pos;
        bool grounded = Physics.CheckCapsule(pos, pos - (Vector3.UnitY * CourseGeometry.GroundProbeDepth), CourseGeometry.GroundProbeRadius, ~Common.PlayerMask);
        if (RunJudge.Falls(JumpState, grounded))
            Die(DieState.Failure, AniDieFall);
    }

    public void RefreshCurStarCount()
    {
        int stars = RunLimits.Stars(curPlayingTime / curMP3Length, StarCount);
        if (stars == StarCount)
            return;
        StarCount = stars;
        if (Trace.Enabled)
            Trace.Write("stars", ("stars", StarCount));
    }

    public override void Dispose()
    {
    }

    private void Die(DieState cause, int animation)
    {
        DieState = cause;
        lastDieState = player.AniState;
        player.PlayAnimator(animation);
        if (Trace.Enabled)
            Trace.Write("die", ("cause", cause.ToString()), ("weight", playerWeight), ("at", curPlayingTime - RunLimits.ProgressLead));
        RequestState(GameState.GameDie);
    }

    private void RequestState(GameState state) => handleGameState?.Invoke(state);

    private void OnIntroDone()
    {
        StartMove = true;
        nativeManger.Play();
        SetOff();
        player.PlayAnimator(AniRun);
    }

    private void OnEndWalkDone()
    {
        blockManager.PlayEndAni(endWon ? 1 : 2);
        player.PlayAnimator(AniStand);
    }

    // Meant: the outro's 0 to 100 value tween over five seconds is its timer, and it acts once, on the
    // frame the value reads 60 (three seconds in).
    private void OnEndCount(int count)
    {
        if (count != 60)
            return;
        player.PlayAnimator(endWon ? AniEndGood : AniEndBad);
        MessageManager.BroadMessage(GamePanel.EndMessage, endWon);
    }

    private void OnEndCountDone()
    {
        if (UserDataCtrl.Instance.CelebrateCount >= 1)
            AdManager.Instance?.ShowInterstitial(PlacementType.settlement);
        if (endWon)
            player.PlayAnimator(AniEndStage);
        else
            player.LocalEulerangle = new Vector3(0f, 180f, 0f);
        playerParentTrans.Position = EndStagePos;
        GameCommons.UICamera.CullingMask |= Common.PlayerMask;
        UIPanelManager.Instance.ClosePanel(PanelType.GamePanel);
        UIPanelManager.Instance.OpenPanel(PanelType.CelebratePanel);
        TraceRun("end");
    }

    private void TraceRun(string what)
    {
        if (Trace.Enabled)
            Trace.Write("run", ("what", what), ("song", ToPalyMp3ID));
    }

    private void TraceMeet(BlockBase block, string what)
    {
        if (Trace.Enabled)
            Trace.Write("meet", ("row", block.RowId), ("kind", block.objType.ToString()), ("did", what), ("weight", playerWeight), ("x", player.LocalPos.X), ("at", curPlayingTime - RunLimits.ProgressLead));
    }
}
