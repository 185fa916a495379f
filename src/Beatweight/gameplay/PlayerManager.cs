using System.Numerics;
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The run manager: one run of one song, from readying the level to the results screen.
/// Creation builds its helpers in a fixed order: level builder, sound effects, music player,
/// vibration, then the character.
/// TODO: the bodies of the run operations (ready, intro, judging, death, revive, outro) arrive with
/// the run itself; until then they keep the bookkeeping the state machine and screens read.
/// </summary>
public class PlayerManager : Singleton<PlayerManager>
{
    public const float MaxValue = CourseGeometry.RoadHalfWidth;

    public Player player = null!;
    public Dictionary<string, Player> playerDic = [];
    public Transform playerParentTrans = null!;
    public Transform cameraTrans = null!;
    public Transform ligthTrans = null!;
    public BlockManager blockManager = null!;
    public AudioManager audioManager = null!;
    public NativeAudioMgr nativeManger = null!;
    public VibrateTool vibrateTool = null!;
    public CharacterController? playerCharacter;
    public List<BlockBase> blockList = [];
    public List<BlockBase> roadList = [];
    public List<BlockBase> jumpList = [];
    public OnHandleGameState? handleGameState;
    public Vector3 playerOriginPos;
    public Vector3 cameraEuler;
    public Vector3 cameraOriginPos;
    public int playerWeight;

    public int ToPalyMp3ID { get; set; }

    public string PlayingSongName { get; protected set; } = string.Empty;

    public int PlayerMoney { get; protected set; }

    public int PlayerScore { get; protected set; }

    public DieState DieState { get; protected set; }

    public int StarCount { get; protected set; }

    public bool StartMove { get; protected set; }

    public bool IsDied { get; protected set; }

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
        player.PlayAnimator(0);
    }

    public void RegisterDelegate(OnHandleGameState callBack)
    {
        if (callBack is not null)
            handleGameState = callBack;
    }

    public virtual void GameReady(int id)
    {
        // TODO: with the music player, step 1 asks it to load the song (OnAudioLoad finishes the
        // ready) and step 2 opens the download tip; until then the course is readied without music.
        // The UI camera leaves the runner to the run camera until the results screen.
        GameCommons.UICamera.CullingMask &= ~Common.PlayerMask;
        blockManager.LoadConfigByID(id);
        blockList = blockManager.blocks;
        roadList = blockManager.roadBlocks;
        jumpList = blockManager.jumpBlocks;
        ligthTrans.EulerAngles = GameCommons.LightRoatate;
        PlayerMoney = 0;
        PlayerScore = 0;
        StarCount = 0;
        ToPalyMp3ID = id;
        PlayingSongName = Data.SongListManager.Instance.GetSongByID(id)?.name ?? string.Empty;
        StartMove = false;
        IsDied = false;
        playerWeight = player.Reset(true);
        playerParentTrans.Position = playerOriginPos;
        player.LocalEulerangle = Vector3.Zero;
        cameraTrans.EulerAngles = cameraEuler;
        cameraTrans.Position = cameraOriginPos;
        player.PlayAnimator(20);
        player.SetTearObjState(true);
        UpdateWalkAnimator();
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
    }

    public virtual void GameEnd()
    {
    }

    public virtual void GameDie()
    {
    }

    public virtual void GameRevive()
    {
    }

    public virtual void GamePause() => nativeManger.Pause();

    public virtual void OnUpdate()
    {
    }

    public override void Dispose()
    {
    }
}
