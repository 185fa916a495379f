using System.Text.Json;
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

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly WorldLocal<PanelConfigAsset?> instanceOfWorld = new(static () => null);

    private static ref PanelConfigAsset? instance => ref instanceOfWorld.Value;

    public List<PanelConfig> panelArr = [];

    [JsonIgnore]
    public Dictionary<PanelType, PanelConfig> panelDic = [];

    /// <summary>The shared asset; every access loads it again until a load succeeds.</summary>
    public static PanelConfigAsset Instance
    {
        get
        {
            if (instance is null)
            {
                PanelConfigAsset? loaded = Load(AssetPath);
                if (loaded is null)
                    return new PanelConfigAsset();
                instance = loaded;
            }
            return instance;
        }
    }

    /// <summary>Reads an asset of this kind; null (and an error line) when it is missing or unreadable.</summary>
    public static PanelConfigAsset? Load(string assetPath)
    {
        string? text = Assets.LoadText(assetPath);
        if (text is null)
        {
            Log.Error("the panel config asset is missing: " + assetPath);
            return null;
        }
        PanelConfigAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize<PanelConfigAsset>(text, jsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error("the panel config asset " + assetPath + " cannot be read: " + e.Message);
            return null;
        }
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
