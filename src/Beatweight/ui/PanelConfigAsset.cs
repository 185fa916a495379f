using System.Text.Json.Serialization;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The screens' configuration, packaged as "Config/PanelConfig": one record per screen. The
/// records are kept in authored order; the lookup by screen is built from them when the asset
/// loads, a later record for the same screen replacing an earlier one.
/// </summary>
public sealed class PanelConfigAsset
{
    public const string AssetPath = "Config/PanelConfig";

    public List<PanelConfig> panelArr = [];

    [JsonIgnore]
    public Dictionary<PanelType, PanelConfig> panelDic = [];

    /// <summary>The shared asset, kept in the content cache; every access loads it again until a load succeeds.</summary>
    public static PanelConfigAsset Instance => ContentCache.GetOrLoad<PanelConfigAsset>(AssetPath, Load, keepMissing: false) ?? new PanelConfigAsset();

    /// <summary>Reads an asset of this kind; null (and an error line) when it is missing or unreadable.</summary>
    public static PanelConfigAsset? Load(string assetPath)
    {
        PanelConfigAsset? asset = ContentCache.ReadConfig<PanelConfigAsset>(assetPath, "panel config");
        if (asset is null)
            return null;
        asset.panelArr ??= [];
        asset.InitPanelDic();
        return asset;
    }

    /// <summary>The record of a screen, or null after logging that there is none.</summary>
    public PanelConfig? GetPanelConfigByType(PanelType panelType)
    {
        if (panelDic.TryGetValue(panelType, out PanelConfig? config))
            return config;
        Log.Error("the config is not in dic");
        return null;
    }

    internal void InitPanelDic()
    {
        panelDic = [];
        foreach (PanelConfig record in panelArr)
        {
            if (record is not null)
                panelDic[record.panelType] = record;
        }
    }
}
