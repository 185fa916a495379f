/*
 * Stands in for the real logic and view classes and appends a line to one shared list at each
 * framework hook, so a test can compare a whole opening sequence. Install empties the list and
 * registers factories by class name; the objects are made later, when a panel is opened, and their
 * hooks fill the list. Being static, the list keeps its lines until Install or a test clears it.
 */
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>Stand-in screens that write down every framework call they get, in order.</summary>
internal static class RecordingScreens
{
    public static readonly List<string> Calls = [];

    /// <summary>Lists the stand-ins under the names the configuration uses: logics for groups 100 and 200, views for GamePanel and SongPanel.</summary>
    public static void Install()
    {
        Calls.Clear();
        UiClassRegistry.Register<BaseLogic>("GameLogic", static () => new RecordingLogic(PanelBtnType.GamePanel, PanelType.GamePanel));
        UiClassRegistry.Register<BaseLogic>("SongLogic", static () => new RecordingLogic(PanelBtnType.SongPanel, PanelType.SongPanel));
        // A logic alone: no view is registered for DiedPanel here, so a view already listed under
        // that name stays in force.
        UiClassRegistry.Register<BaseLogic>("DiedLogic", static () => new RecordingLogic(PanelBtnType.DiedPanel, PanelType.DiedPanel));
        UiClassRegistry.Register<BasePanel>("GamePanel", static () => new RecordingPanel());
        UiClassRegistry.Register<BasePanel>("SongPanel", static () => new RecordingPanel());
    }
}

internal sealed class RecordingLogic : BaseLogic
{
    private readonly PanelBtnType group;
    private readonly PanelType panel;

    public RecordingLogic(PanelBtnType group, PanelType panel)
    {
        this.group = group;
        this.panel = panel;
        RecordingScreens.Calls.Add("logic made");
    }

    public override void OpenPanel()
    {
        // Written before the base call, so it comes ahead of "view OnOpenPanel", and IsCreated is
        // asked while the opening is still under way.
        RecordingScreens.Calls.Add("logic OpenPanel, stored " + UIPanelManager.Instance.IsCreated(panel));
        base.OpenPanel();
    }

    protected override void SetLogicBtnType()
    {
        RecordingScreens.Calls.Add("SetLogicBtnType");
        btnType = group;
    }

    protected override void OnAwaken() => RecordingScreens.Calls.Add("logic OnAwaken");

    protected override void RegisterPanel() => RecordingScreens.Calls.Add("RegisterPanel, view " + (uiPanel is null ? "none" : "kept"));

    protected override void OnHandleCallBack(PanelBtnType panelBtnType) => RecordingScreens.Calls.Add("pressed " + (int)panelBtnType);
}

internal sealed class RecordingPanel : BasePanel
{
    public RecordingPanel() => RecordingScreens.Calls.Add("view made");

    public override void OnOpenPanel()
    {
        RecordingScreens.Calls.Add("view OnOpenPanel");
        base.OnOpenPanel();
    }

    /// <summary>
    /// Needs panelTrans, its parent and panelObj to be set; if the view woke before being placed
    /// under a layer, this would throw.
    /// </summary>
    protected override void OnAwaken() =>
        RecordingScreens.Calls.Add("view OnAwaken under " + panelTrans!.Parent!.GameObject.Name + " as " + panelObj!.Name);
}
