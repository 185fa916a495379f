using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;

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

    /// <summary>Door index to kind; even indices are green (+20), odd ones red (-20).</summary>
    public static readonly PoolType[] DoorTable =
    [
        PoolType.DoorGreen, PoolType.DoorRed, PoolType.DoorGreen1, PoolType.DoorRed1, PoolType.DoorGreen2,
        PoolType.DoorRed2, PoolType.DoorGreen3, PoolType.DoorRed3, PoolType.DoorGreen4, PoolType.DoorRed4,
    ];

    public static readonly int[] DoorFatScale = [20, -20, 20, -20, 20, -20, 20, -20, 20, -20];

    private static readonly Vector3 GlassPaneScale = new(10f, 10f, 10.2f);

    static BlockBase() => EngineReset.Register(static () => DoorRandom = new Random());

    public GameObject? blockObj;
    public Transform? blockTrans;
    public PoolType objType;
    public int BlockType = 1;
    public Rigidbody[]? rigidbodies;
    public int EnterState;
    public Transform? childTrans;
    public int FatScale;
    public Animator? trAni;
    public bool MoveState;
    public int moveSign = 1;

    private static readonly Action<int> ignoreValue = static _ => { };

    private readonly Action playBounce;

    /// <summary>An item from one beat-map row; <paramref name="_state"/> raises it onto a raised block.</summary>
    public BlockBase(SongConfig _songConfig, float _speed, bool _state, int randomIndex)
    {
        playBounce = PlayBounce;
        BlockType = 1;
        moveSign = 1;
        InitPoolType(_songConfig.type, randomIndex);
        var pos = new Vector3(_songConfig.pos_x, _state ? 1.5f : 0f, _songConfig.time * _speed);
        Vector3 scale = Vector3.One;
        blockObj = GamePoolManager.Instance.GetObjByPoolType(objType);
        blockTrans = blockObj?.Transform;
        EnterState = 0;
        if (IsDoor(objType))
        {
            // A fixed door leans 0.4 towards the middle; at x 0 it leans right.
            if (!MoveState)
                pos.X += _songConfig.pos_x > 0f ? -0.4f : 0.4f;
            pos.Y -= 0.5f;
            BlockType = 3;
            SetChildState(true);
        }
        else if (objType == PoolType.Wall)
        {
            pos.Y -= 0.35f;
            BlockType = 3;
            SetRigibodyGravityState(false);
        }
        else if (objType == PoolType.Trampoline)
        {
            trAni = blockObj?.GetComponentInChildren<Animator>();
            BlockType = 3;
            pos.Z += 5f;
            pos.Y -= 1.5f;
        }
        else
        {
            BlockType = 2;
            scale = new Vector3(0.8f);
        }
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
        BlockType = 1;
        moveSign = 1;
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
                pos.X += 0.5f * (_startConfig.pos_x >= 1.5f ? -1f : _startConfig.pos_x <= -1.5f ? 1f : 0f);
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
        BlockType = 1;
    }

    /// <summary>Door draws (door pairs and moving doors); tests seed or replace it.</summary>
    public static Random DoorRandom { get; set; } = new();

    public PoolType ObjType => objType;

    public Vector3 TransPos => blockTrans?.Position ?? Common.HidePos;

    public Vector3 LocalScale => blockTrans?.LocalScale ?? Vector3.One;

    public static bool IsDoor(PoolType type) =>
        type is PoolType.DoorGreen or PoolType.DoorRed or (>= PoolType.DoorGreen1 and <= PoolType.DoorRed4);

    /// <summary>Sets the kind, its weight change and whether it moves, from a beat-map type code.</summary>
    public void InitPoolType(string type, int randomIndex)
    {
        switch (type)
        {
            case "c1":
                objType = PoolType.Hamburger;
                FatScale = 10;
                break;
            case "c2":
                objType = PoolType.Salad;
                FatScale = -10;
                break;
            case "c3":
                objType = PoolType.Money;
                break;
            case "c4":
                objType = PoolType.Wall;
                break;
            case "c5":
                objType = PoolType.Trampoline;
                break;
            case "c22":
                RandomDoor(2 * randomIndex);
                break;
            case "c11":
                RandomDoor(2 * randomIndex + 1);
                break;
            case "c33":
                // The moving door is any of the first four variants, never the fifth.
                RandomDoor(DoorRandom.Next(0, 8));
                MoveState = true;
                break;
            case "d1":
                objType = PoolType.SlideRoad;
                break;
            case "d3":
                objType = PoolType.RoadEmpty;
                break;
            case "d5":
                objType = PoolType.Cube;
                break;
            case "d7":
                objType = PoolType.Glass;
                break;
            case "d33":
                objType = PoolType.RoadEmpty2;
                break;
        }
    }

    /// <summary>Sets the door kind and weight change of a door index; does nothing outside 0 to 9.</summary>
    public void RandomDoor(int random)
    {
        if (random < 0 || random >= DoorTable.Length)
            return;
        objType = DoorTable[random];
        FatScale = DoorFatScale[random];
    }

    /// <summary>The runner has reached the item: a pickup vanishes, a door loses its pane, a wall collapses.</summary>
    public void OnPlayerEnter()
    {
        if (EnterState == 1)
            return;
        EnterState = 1;
        if (BlockType == 2)
        {
            EffectManager.Instance.PlayEffect(EffectPoolType.StarEffect, TransPos, 0.5f);
            ResetBlock();
        }
        else if (IsDoor(objType))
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
        if (pos.X >= 1f)
            moveSign = -1;
        else if (pos.X <= -1f)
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
