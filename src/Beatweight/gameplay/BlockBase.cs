using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// One thing on the course the run reacts to: a pickup, a door, a wall, a trampoline, or a span piece
/// (water slide, raised block, glass floor, empty road) that replaces the plain road for a stretch. It
/// takes its object from the pool, places it from its beat-map row (or the two rows of its span), and
/// reacts when the runner reaches it.
/// </summary>
public sealed class BlockBase
{
    public const string BounceState = "bengchuang";

    private static readonly Vector3 GlassPaneScale = new(10f, 10f, 10.2f);

    private static readonly WorldLocal<Random> doorRandomOfWorld = new(static () => new Random());

    public GameObject? blockObj;
    public Transform? blockTrans;
    public PoolType objType;
    public int BlockType = TrackKinds.RoadPiece;
    public Rigidbody[]? rigidbodies;
    public int EnterState;
    public Transform? childTrans;
    public int FatScale;
    public Animator? trAni;
    public bool MoveState;
    public int moveSign = 1;

    /// <summary>The beat-map row the item comes from (of a span piece, the row that opened it).</summary>
    public int RowId;

    /// <summary>The item's own time in the music: its row's time, seconds.</summary>
    public float Beat;

    /// <summary>Where an item stands along the road, as it was laid: its row's time × the speed (a trampoline further on).</summary>
    public float Z;

    private static readonly Action<int> ignoreValue = static _ => { };

    private readonly Action playBounce;

    /// <summary>An item from one beat-map row; <paramref name="_state"/> raises it onto a raised block.</summary>
    public BlockBase(SongConfig _songConfig, float _speed, bool _state, int randomIndex)
        : this(_songConfig, BeatCodes.Find(_songConfig.type), _speed, _state, randomIndex)
    {
    }

    /// <summary>An item from one beat-map row whose code the builder has already looked up.</summary>
    public BlockBase(SongConfig _songConfig, BeatCodeRule? rule, float _speed, bool _state, int randomIndex)
    {
        ArgumentNullException.ThrowIfNull(_songConfig);
        playBounce = PlayBounce;
        BlockType = TrackKinds.RoadPiece;
        moveSign = 1;
        RowId = _songConfig.id;
        Beat = _songConfig.time;
        InitPoolType(rule, randomIndex);
        var pos = new Vector3(_songConfig.pos_x, _state ? CourseGeometry.RaisedBase : 0f, _songConfig.time * _speed);
        Vector3 scale = Vector3.One;
        blockObj = GamePoolManager.Instance.GetObjByPoolType(objType);
        blockTrans = blockObj?.Transform;
        EnterState = 0;
        if (TrackKinds.IsDoor(objType))
        {
            if (!MoveState)
                pos.X = CourseGeometry.DoorX(_songConfig.pos_x);
            pos.Y -= 0.5f;
            SetChildState(true);
        }
        else if (objType == PoolType.Wall)
        {
            pos.Y -= 0.35f;
            SetRigibodyGravityState(false);
        }
        else if (objType == PoolType.Trampoline)
        {
            trAni = blockObj?.GetComponentInChildren<Animator>();
            pos.Z += CourseGeometry.TrampolineAhead;
            pos.Y -= 1.5f;
        }
        else
        {
            scale = new Vector3(0.8f);
        }
        BlockType = TrackKinds.BlockTypeOf(objType);
        Z = pos.Z;
        if (blockTrans is not null)
        {
            blockTrans.Position = pos;
            blockTrans.LocalScale = scale;
            blockObj!.Name = Text(_songConfig.time) + "  " + objType;
        }
    }

    /// <summary>A span piece lying between the row that opened the span and the row that closed it.</summary>
    public BlockBase(SongConfig _startConfig, SongConfig _endConfig, float _speed)
    {
        playBounce = PlayBounce;
        BlockType = TrackKinds.RoadPiece;
        moveSign = 1;
        RowId = _startConfig.id;
        InitPoolType(_startConfig.type, -1);
        float length = (_endConfig.time - _startConfig.time) * _speed;
        blockObj = GamePoolManager.Instance.GetObjByPoolType(objType);
        blockTrans = blockObj?.Transform;
        EnterState = 0;
        if (blockTrans is not null)
            blockTrans.LocalScale = new Vector3(1f, 1f, length);
        var pos = new Vector3(_startConfig.pos_x, -0.8f, _startConfig.time * _speed + length / 2f);
        switch (objType)
        {
            case PoolType.Glass:
                SetChildGlassState(true);
                break;
            case PoolType.RoadEmpty2:
                pos.Y -= 0.53f;
                pos.X = CourseGeometry.SideRoadCentre(_startConfig.pos_x);
                break;
            case PoolType.RoadEmpty:
                pos.Y -= 0.53f;
                break;
        }
        if (blockTrans is not null)
        {
            blockTrans.Position = pos;
            blockObj!.Name = Text(_startConfig.time) + "  " + Text(_endConfig.time) + "  " + objType;
        }
        BlockType = TrackKinds.RoadPiece;
    }

    /// <summary>Door draws (door pairs and moving doors); tests seed or replace it.</summary>
    public static Random DoorRandom
    {
        get => doorRandomOfWorld.Value;
        set => doorRandomOfWorld.Value = value;
    }

    public PoolType ObjType => objType;

    public Vector3 TransPos => blockTrans?.Position ?? Common.HidePos;

    public Vector3 LocalScale => blockTrans?.LocalScale ?? Vector3.One;

    /// <summary>Sets the kind, its weight change and whether it moves, from a beat-map type code.</summary>
    public void InitPoolType(string type, int randomIndex) => InitPoolType(BeatCodes.Find(type), randomIndex);

    private void InitPoolType(BeatCodeRule? rule, int randomIndex)
    {
        switch (rule?.Kind)
        {
            case null:
                break;
            case BeatCodeKind.Door:
                RandomDoor(TrackKinds.DoorIndex(rule, randomIndex));
                break;
            case BeatCodeKind.MovingDoor:
                RandomDoor(DoorRandom.Next(0, TrackKinds.MovingDoorChoices));
                MoveState = true;
                break;
            default:
                objType = rule.Pool;
                FatScale = rule.FatScale;
                break;
        }
    }

    /// <summary>Sets the door kind and weight change of a door index; does nothing outside 0 to 9.</summary>
    public void RandomDoor(int random)
    {
        if (random < 0 || random >= TrackKinds.DoorTable.Count)
            return;
        objType = TrackKinds.DoorKind(random);
        FatScale = TrackKinds.DoorFatScale(random);
    }

    /// <summary>The runner has reached the item: a pickup vanishes, a door loses its pane, a wall collapses.</summary>
    public void OnPlayerEnter()
    {
        if (EnterState == 1)
            return;
        EnterState = 1;
        if (BlockType == TrackKinds.Pickup)
        {
            EffectManager.Instance.PlayEffect(EffectPoolType.StarEffect, TransPos, 0.5f);
            ResetBlock();
        }
        else if (TrackKinds.IsDoor(objType))
        {
            SetChildState(false);
            EffectManager.Instance.PlayEffect(EffectPoolType.DoorGlassBroken, TransPos + Vector3.UnitY, 0.5f);
        }
        else if (objType == PoolType.Wall)
        {
            SetRigibodyGravityState(true);
        }
    }

    /// <summary>The trampoline throws the runner: the mat bounces a moment later, the puff at once.</summary>
    public void PlayState()
    {
        if (trAni is null)
            return;
        // The value itself is unused: the tween is a 0.1 s delay that lives with the other tweens.
        Tween.Value(0, 100, 0.1f, ignoreValue).OnComplete(playBounce);
        EffectManager.Instance.PlayEffect(EffectPoolType.JumpEffect, TransPos + new Vector3(0f, 1.8f, 0f), 0.5f);
    }

    /// <summary>Slides a moving door by <paramref name="dis"/>, turning at x -1 and 1.</summary>
    public void UpdateMoveValue(float dis)
    {
        if (blockTrans is null)
            return;
        Vector3 pos = blockTrans.Position;
        if (pos.X >= CourseGeometry.DoorSweep)
            moveSign = -1;
        else if (pos.X <= -CourseGeometry.DoorSweep)
            moveSign = 1;
        pos.X += dis * moveSign;
        blockTrans.Position = pos;
    }

    /// <summary>Shows or hides the door's pane.</summary>
    public void SetChildState(bool state)
    {
        Transform? child = ChildTrans();
        if (child is not null)
            child.LocalScale = state ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Shows or hides the glass floor's pane.</summary>
    public void SetChildGlassState(bool state)
    {
        Transform? child = ChildTrans();
        if (child is not null)
            child.LocalScale = state ? GlassPaneScale : Vector3.Zero;
    }

    /// <summary>Switches gravity of every rigid body of the object (a wall's bricks).</summary>
    public void SetRigibodyGravityState(bool state)
    {
        if (blockObj is null)
            return;
        if (rigidbodies is null)
        {
            // The wall's bricks as first stacked, kept with the wall so that it can be stacked again.
            BrickStack stack = blockObj.GetComponent<BrickStack>() ?? blockObj.AddComponent<BrickStack>();
            rigidbodies = [.. stack.Bricks];
        }
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            if (!rigidbodies[i].IsDestroyed)
                rigidbodies[i].UseGravity = state;
        }
    }

    /// <summary>Puts the object away: back to the hide position, free in its pool.</summary>
    public void ResetBlock()
    {
        if (blockTrans is not null && !blockTrans.GameObject.IsDestroyed)
            blockTrans.Position = Common.HidePos;
        MoveState = false;
    }

    /// <summary>
    /// Finishes the item: it goes back to its pool. A wall's bricks are stacked again first, so a
    /// rebuilt course makes no new walls.
    /// </summary>
    public void Dispose()
    {
        EnterState = 2;
        if (objType == PoolType.Wall && blockObj is not null && !blockObj.IsDestroyed)
            blockObj.GetComponent<BrickStack>()?.Restack();
        ResetBlock();
    }

    private void PlayBounce() => trAni?.Play(BounceState);

    private Transform? ChildTrans()
    {
        if (childTrans is null && blockTrans is not null && blockTrans.ChildCount > 0)
            childTrans = blockTrans.GetChild(0);
        return childTrans;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
