using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The pools' configuration, packaged as "Config/PoolConfig": one template per kind of track object
/// and per kind of effect. Lookups take the first record of a kind in authored order.
/// </summary>
public sealed class PoolConfigAsset
{
    public const string AssetPath = "Config/PoolConfig";

    public PoolClassConfig[] configArr = [];

    public PoolEffectConfig[] effectArr = [];

    /// <summary>Reads an asset of this kind; an empty configuration (and an error line) when it is missing or unreadable.</summary>
    public static PoolConfigAsset Load(string assetPath = AssetPath)
    {
        PoolConfigAsset asset = ContentCache.ReadConfig<PoolConfigAsset>(assetPath, "pool config") ?? new PoolConfigAsset();
        asset.configArr ??= [];
        asset.effectArr ??= [];
        return asset;
    }

    /// <summary>The first record of the kind, or null.</summary>
    public PoolClassConfig? GetConfig(PoolType poolType)
    {
        foreach (PoolClassConfig record in configArr)
        {
            if (record is not null && record.poolType == poolType)
                return record;
        }
        return null;
    }

    /// <summary>The first effect record of the kind, or null.</summary>
    public PoolEffectConfig? GetConfig(EffectPoolType effectType)
    {
        foreach (PoolEffectConfig record in effectArr)
        {
            if (record is not null && record.effectType == effectType)
                return record;
        }
        return null;
    }
}
