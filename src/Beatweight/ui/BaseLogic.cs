using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The behaviour half of a screen: it owns the view, registers its button group, listens to the
/// game and reacts to its buttons. Built in two steps (see <see cref="UIPanelManager"/>): the object
/// with its own field defaults first, then the registration and <see cref="OnAwaken"/>, so the
/// base part never calls an override on a half-made object.
/// </summary>
public abstract class BaseLogic
{
    public BasePanel? uiPanel;

    public PanelLayer panelLayer;

    public PanelBtnType btnType;

    /// <summary>Second construction step: the button group, then the screen's own subscriptions.</summary>
    internal void Awaken()
    {
        RegisterLogicModle();
        OnAwaken();
    }

    /// <summary>Builds the view from the screen's record, then lets the screen take hold of it and opens it.</summary>
    public void InitPanel(PanelConfig panelConfig) => InitPanel(panelConfig, open: true);

    /// <summary>Builds the view from the screen's record and lets the screen take hold of it; opens it when asked.</summary>
    internal void InitPanel(PanelConfig panelConfig, bool open)
    {
        panelLayer = panelConfig.panelLayer;
        string viewName = panelConfig.panelType.ToString();
        BasePanel? view = UiClassRegistry.CreateView(viewName);
        if (view is null)
        {
            Log.Error("the panelType is null or the panelType is subClass of BasePanel" + viewName);
            return;
        }
        uiPanel = view;
        view.InitPanel(panelConfig);
        RegisterPanel();
        if (open)
            OpenPanel();
        else
            view.ClosePanel();
    }

    protected virtual void RegisterPanel()
    {
    }

    protected abstract void SetLogicBtnType();

    protected abstract void OnHandleCallBack(PanelBtnType panelBtnType);

    protected virtual void OnAwaken()
    {
    }

    public virtual void OpenPanel() => uiPanel?.OnOpenPanel();

    public virtual void ClosePanel() => uiPanel?.ClosePanel();

    public virtual void Dispose()
    {
        EventCallBack.Instance.RemoveEventCallBack(btnType);
        uiPanel?.Dispose();
        uiPanel = null;
    }

    protected void RegisterLogicModle()
    {
        SetLogicBtnType();
        EventCallBack.Instance.RegisterEventCallBack(btnType, OnHandleCallBack);
    }
}
