using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The level builder: lays a song's beat map out as a course, every event at z = time × speed, and
/// clears it again. The run reads the three item lists after every build.
/// </summary>
public sealed class BlockManager : Singleton<BlockManager>
{
    public const string BGPath = "Prefabs/Roads/BG";
    public const string StartScenesPath = "Prefabs/Roads/StartScenes";
    public const string EndFigureName = "Man_songhua2";
    public const string EndStateParameter = "endstate";

    public static readonly Vector3 StartScenePos = new(15.28f, -0.615f, 11.764f);
    public static readonly Vector3 StartSceneEuler = new(0f, -90f, 0f);

    /// <summary>Pickups, doors and walls, in beat-map order.</summary>
    public List<BlockBase> blocks = [];

    /// <summary>Span pieces, in track order.</summary>
    public List<BlockBase> roadBlocks = [];

    /// <summary>Trampolines, in track order.</summary>
    public List<BlockBase> jumpBlocks = [];

    public Stack<SongConfig> configStack = [];

    public Stack<SongConfig> roadStack = [];

    public float speed = 10f;

    public SongDataManager songDataManager = null!;

    public SongListManager songListManger = null!;

    /// <summary>The plain road segments laid, in track order.</summary>
    public List<Transform> roadList = [];

    public Transform? endTrans;

    public Transform? sceneTrans;

    public Transform? bgTrans;

    public Animator? manAni;

    private float totalLength;

    /// <summary>Forward speed of the level in units per second; 10 until the first build.</summary>
    public float Speed => speed;

    /// <summary>The beat map the course was last built from.</summary>
    public SongConfig[] Rows { get; private set; } = [];

    /// <summary>Time (seconds) of the beat map's last row.</summary>
    public float TotalLength => totalLength;

    protected override void Init()
    {
        base.Init();
        blocks = [];
        roadBlocks = [];
        jumpBlocks = [];
        configStack = [];
        roadStack = [];
        roadList = [];
        songDataManager = SongDataManager.Instance;
        songListManger = SongListManager.Instance;
    }

    /// <summary>Clears the previous course and builds the course of song <paramref name="id"/>.</summary>
    public void LoadConfigByID(int id)
    {
        GameEnd();
        configStack.Clear();
        roadStack.Clear();
        GeneraterSceneBG();
        GenerateStartScene();

        SongConfig[] rows = songDataManager.ReadData(id);
        Rows = rows;
        speed = songListManger.GetCourseSpeed(id);
        var last = new SongConfig();
        roadStack.Push(last);

        bool raised = false;
        int pendingDoor = -1;
        foreach (SongConfig row in rows)
        {
            last = row;
            BeatCodeRule? rule = BeatCodes.Find(row.type);
            if (rule is null)
                continue;
            if (rule.Raising == RaiseSwitch.On)
                raised = true;
            else if (rule.Raising == RaiseSwitch.Off)
                raised = false;
            switch (rule.Kind)
            {
                case BeatCodeKind.Door:
                    // The two doors of a pair show the same variant.
                    int k;
                    if (pendingDoor < 0)
                    {
                        k = BlockBase.DoorRandom.Next(0, TrackKinds.DoorVariants);
                        pendingDoor = k;
                    }
                    else
                    {
                        k = pendingDoor;
                        pendingDoor = -1;
                    }
                    blocks.Add(new BlockBase(row, rule, speed, raised, k));
                    break;
                case BeatCodeKind.SpanStart:
                    configStack.Push(row);
                    if (roadStack.Count > 0)
                        GenerateRoad(row);
                    break;
                case BeatCodeKind.SpanEnd:
                    if (roadStack.Count == 0)
                        roadStack.Push(row);
                    // A close without an open span has nothing to lay.
                    if (configStack.TryPop(out SongConfig? start))
                        roadBlocks.Add(new BlockBase(start, row, speed));
                    break;
                default:
                    (rule.List == CourseList.Jumps ? jumpBlocks : blocks).Add(new BlockBase(row, rule, speed, raised && rule.CanBeRaised, -1));
                    break;
            }
        }
        if (roadStack.Count == 1)
            GenerateRoad(last);
        GenerateEndStage(last);
        totalLength = last.time;
        PlayEndAni(0);
        // The physics world takes in the course's new and moved colliders now, while the course is
        // readied, instead of in its first frame.
        Physics.SyncTransforms();
        // The time the build took is not played time: the next frame does not step the physics
        // through all of it at once.
        World.Current.DropFixedBacklog();
        if (Trace.Enabled)
        {
            Trace.Write("level", ("song", id), ("speed", speed), ("items", blocks.Count), ("roads", roadBlocks.Count),
                ("plainRoads", roadList.Count), ("jumps", jumpBlocks.Count), ("totalLength", totalLength));
        }
    }

    /// <summary>Clears the course: items disposed (walls destroyed), roads and span pieces parked.</summary>
    public void GameEnd()
    {
        for (int i = 0; i < blocks.Count; i++)
            blocks[i].Dispose();
        blocks.Clear();
        for (int i = 0; i < roadList.Count; i++)
            roadList[i].Position = Common.HidePos;
        roadList.Clear();
        for (int i = 0; i < jumpBlocks.Count; i++)
            jumpBlocks[i].ResetBlock();
        for (int i = 0; i < roadBlocks.Count; i++)
            roadBlocks[i].ResetBlock();
        jumpBlocks.Clear();
        roadBlocks.Clear();
    }

    /// <summary>Sets the end-stage figure's "endstate": 0 waiting, 1 a won run, 2 a lost one.</summary>
    public void PlayEndAni(int index) => manAni?.SetInteger(EndStateParameter, index);

    /// <summary>Lays a plain road from the row on the road stack to <paramref name="endConfig"/>.</summary>
    public void GenerateRoad(SongConfig endConfig)
    {
        SongConfig start = roadStack.Pop();
        GameObject? road = GamePoolManager.Instance.GetObjByPoolType(PoolType.Road);
        if (road is null)
            return;
        float length = (endConfig.time - start.time) * speed;
        Transform t = road.Transform;
        t.LocalScale = new Vector3(1f, 1f, length);
        t.Position = new Vector3(0f, -0.5f, start.time * speed + length / 2f);
        road.Name = Text(start.time) + "   " + Text(endConfig.time);
        roadList.Add(t);
    }

    /// <summary>Places the end stage 10 units beyond the last row; the first build takes it from the pool.</summary>
    public void GenerateEndStage(SongConfig endConfig)
    {
        if (endTrans is null)
        {
            GameObject? end = GamePoolManager.Instance.GetObjByPoolType(PoolType.End);
            if (end is null)
                return;
            endTrans = end.Transform;
            endTrans.LocalScale = Vector3.One;
            manAni = endTrans.Find(EndFigureName)?.GameObject.GetComponentInChildren<Animator>();
        }
        endTrans.Position = new Vector3(0f, -0.8f, speed * endConfig.time + 10f);
        endTrans.GameObject.Name = " end: " + Text(endConfig.time);
    }

    /// <summary>The start gate and its scenery, made once and put back at the start of every course.</summary>
    public void GenerateStartScene()
    {
        if (sceneTrans is null)
        {
            GameObject? scene = TemplateCopy.ResourceLoad(StartScenesPath, GameCommons.ScenesParentTrans);
            if (scene is null)
                return;
            sceneTrans = scene.Transform;
            sceneTrans.LocalEulerAngles = StartSceneEuler;
        }
        sceneTrans.Position = StartScenePos;
        sceneTrans.GameObject.Name = "start: scene";
    }

    /// <summary>The far hills and clouds, made once under the player root so that they travel with the runner.</summary>
    public void GeneraterSceneBG()
    {
        if (bgTrans is not null)
            return;
        bgTrans = TemplateCopy.ResourceLoad(BGPath, GameCommons.PlayerTrans)?.Transform;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    public override void Dispose()
    {
    }
}
