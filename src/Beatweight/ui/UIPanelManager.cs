using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Opens and closes the screens. A screen is built on the first request to open it and then lives
/// for the rest of the game: closing hides it, opening again shows it and lets its logic refresh.
/// Nothing outside the screens holds a logic or a view; everyone asks here by <see cref="PanelType"/>.
/// </summary>
public sealed class UIPanelManager : Singleton<UIPanelManager>
{
    private Dictionary<PanelType, BaseLogic> panelDic = [];

    private PanelConfigAsset? panelConfigScript;

    // When each screen was last opened, to tell which of two shown screens on one layer lies on top.
    private readonly Dictionary<PanelType, int> openedAt = [];
    private int opens;

    /// <summary>The logic of a built screen (tests look at it).</summary>
    internal BaseLogic? LogicOf(PanelType panelType) => panelDic.GetValueOrDefault(panelType);

    /// <summary>Whether the screen was built (shown or hidden).</summary>
    public bool IsCreated(PanelType panelType) => panelDic.ContainsKey(panelType);

    protected override void Init()
    {
        panelConfigScript = PanelConfigAsset.Instance;
        panelDic = [];
        // The music player and the network only say a download started or failed; the tip is ours.
        DownloadTip.Wire(() => OpenPanel(PanelType.TipPanel), () => ClosePanel(PanelType.TipPanel));
    }

    /// <summary>Shows a screen, building it on first use; a screen already built is shown again and refreshed.</summary>
    public void OpenPanel(PanelType panelType)
    {
        openedAt[panelType] = ++opens;
        if (panelDic.TryGetValue(panelType, out BaseLogic? existing))
        {
            TracePanel("open", panelType);
            existing.OpenPanel();
            return;
        }
        PanelConfig? config = (panelConfigScript ??= PanelConfigAsset.Instance).GetPanelConfigByType(panelType);
        if (config is null)
        {
            Log.Error("the panel type is not exist" + panelType);
            return;
        }
        BaseLogic? logic = UiClassRegistry.CreateLogic(config.LogicType);
        if (logic is null)
        {
            Log.Error("the logicType is null or is not the subClass of baselogic");
            return;
        }
        logic.Awaken();
        TracePanel("open", panelType);
        logic.InitPanel(config);
        // Stored after its first opening, as that opening is part of building it.
        panelDic[panelType] = logic;
    }

    /// <summary>
    /// Builds a screen hidden, so that its first opening costs no more than any other: the results
    /// screen's templates, texts and pictures are made before a run ends, not on the frame it ends.
    /// Nothing of the screen's opening (its counts, its saves, its trace) happens here.
    /// </summary>
    public void PreparePanel(PanelType panelType)
    {
        if (panelDic.ContainsKey(panelType))
            return;
        PanelConfig? config = (panelConfigScript ??= PanelConfigAsset.Instance).GetPanelConfigByType(panelType);
        if (config is null || UiClassRegistry.CreateLogic(config.LogicType) is not BaseLogic logic)
            return;
        logic.Awaken();
        logic.InitPanel(config, open: false);
        panelDic[panelType] = logic;
        if (logic.uiPanel?.panelObj is GameObject view)
            UiWarmup.Request(view);
        TracePanel("prepare", panelType);
    }

    /// <summary>
    /// The view of the screen the player sees on top: among the shown screens, the one on the highest
    /// layer, and of those the one opened last. Null when no screen is shown.
    /// </summary>
    public BasePanel? TopPanel()
    {
        BasePanel? top = null;
        int topOpened = 0;
        foreach (KeyValuePair<PanelType, BaseLogic> entry in panelDic)
        {
            BasePanel? view = entry.Value.uiPanel;
            if (view?.panelObj is not { ActiveSelf: true })
                continue;
            int opened = openedAt.GetValueOrDefault(entry.Key);
            if (top is null || view.panelLayer > top.panelLayer || (view.panelLayer == top.panelLayer && opened > topOpened))
            {
                top = view;
                topOpened = opened;
            }
        }
        return top;
    }

    /// <summary>Hides a built screen; nothing is destroyed.</summary>
    public void ClosePanel(PanelType panelType)
    {
        if (!panelDic.TryGetValue(panelType, out BaseLogic? logic))
        {
            Log.Error("the Panel type is not in dic" + panelType);
            return;
        }
        TracePanel("close", panelType);
        logic.ClosePanel();
    }

    public override void Dispose()
    {
        panelConfigScript = null;
        ClearDic();
    }

    private void ClearDic()
    {
        foreach (BaseLogic logic in panelDic.Values)
            logic.Dispose();
        panelDic.Clear();
    }

    private static void TracePanel(string action, PanelType panelType)
    {
        if (Trace.Enabled)
            Trace.Write("panel", ("action", action), ("panel", panelType.ToString()));
    }
}
