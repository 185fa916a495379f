using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The object pools: one list per kind of track object and per kind of effect. An object is free
/// exactly when it stands at the hide position; users hand it back by moving it there. Lists only
/// grow, except that destroyed walls are swept out by <see cref="ClearDestroyObj"/>.
/// </summary>
public sealed class GamePoolManager : Singleton<GamePoolManager>
{
    public const string MissingConfig = "the poolClassConfig is null==========";

    // Positions are set to the hide position exactly; the slack only forgives float round trips
    // through a parent's matrix.
    private const float HideTolerance = 0.01f;

    public Dictionary<PoolType, List<GameObject>> poolDic = [];

    public Dictionary<EffectPoolType, List<GameObject>> effectDic = [];

    public PoolConfigAsset poolConfig = null!;

    private readonly Dictionary<PoolType, int> created = [];

    /// <summary>Objects instantiated for the track pools since the app started.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Objects instantiated for the effect pools since the app started.</summary>
    public int CreatedEffectCount { get; private set; }

    protected override void Init()
    {
        base.Init();
        poolConfig = ContentCache.GetOrLoad<PoolConfigAsset>(PoolConfigAsset.AssetPath, static path => PoolConfigAsset.Load(path))!;
    }

    /// <summary>Objects of a kind instantiated since the app started.</summary>
    public int CreatedCountOf(PoolType poolType) => created.TryGetValue(poolType, out int n) ? n : 0;

    /// <summary>Whether a pooled object is free: it stands at the hide position and was not destroyed.</summary>
    public static bool IsFree(GameObject obj) =>
        !obj.IsDestroyed && Vector3.DistanceSquared(obj.Transform.Position, Common.HidePos) <= HideTolerance * HideTolerance;

    /// <summary>A free object of the kind, made when none is free; null when the kind has no template.</summary>
    public GameObject? GetObjByPoolType(PoolType poolType)
    {
        GameObject? obj = Take(poolDic, poolType, poolConfig.GetConfig(poolType)?.templatePath, GameCommons.ScenesParentTrans, out bool made);
        if (made)
        {
            CreatedCount++;
            created[poolType] = CreatedCountOf(poolType) + 1;
        }
        return obj;
    }

    /// <summary>A free effect object of the kind, made when none is free; null when the kind has no template.</summary>
    public GameObject? GetEffectObjByType(EffectPoolType effectPoolType)
    {
        GameObject? obj = Take(effectDic, effectPoolType, poolConfig.GetConfig(effectPoolType)?.templatePath, GameCommons.EffectTrans, out bool made);
        if (made)
            CreatedEffectCount++;
        return obj;
    }

    // The one pool walk behind both kinds of object: the first free one of the list, else a new
    // copy of the template, parked under its parent and added to the list.
    private static GameObject? Take<TKind>(Dictionary<TKind, List<GameObject>> pools, TKind kind, string? templatePath, Transform parent, out bool made)
        where TKind : notnull
    {
        made = false;
        if (templatePath is null)
        {
            Log.Error(MissingConfig);
            return null;
        }
        if (pools.TryGetValue(kind, out List<GameObject>? list))
        {
            GameObject? free = FirstFree(list);
            if (free is not null)
                return free;
        }
        GameObject? obj = TemplateCopy.ResourceLoad<GameObject>(templatePath);
        if (obj is null)
            return null;
        made = true;
        Park(obj, parent);
        if (list is null)
            pools[kind] = [obj];
        else
            list.Add(obj);
        return obj;
    }

    /// <summary>Parks a new track object under the scenes parent.</summary>
    public void SetParentByType(PoolType type, GameObject childObj) => Park(childObj, GameCommons.ScenesParentTrans);

    /// <summary>Parks a new effect object under the effects parent.</summary>
    public void SetParentByType(EffectPoolType type, GameObject childObj) => Park(childObj, GameCommons.EffectTrans);

    /// <summary>Drops the destroyed objects from a kind's list, scanning from the last to the first.</summary>
    public void ClearDestroyObj(PoolType poolType)
    {
        if (!poolDic.TryGetValue(poolType, out List<GameObject>? list))
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is null || list[i].IsDestroyed)
                list.RemoveAt(i);
        }
    }

    private static GameObject? FirstFree(List<GameObject> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (IsFree(list[i]))
                return list[i];
        }
        return null;
    }

    private static void Park(GameObject obj, Transform parent)
    {
        Transform t = obj.Transform;
        t.SetParent(parent, worldPositionStays: true);
        Quaternion worldRotation = t.Rotation;
        t.LocalPosition = Common.HidePos;
        t.LocalRotation = worldRotation;
        t.LocalScale = Vector3.One;
    }

    public override void Dispose()
    {
    }
}
