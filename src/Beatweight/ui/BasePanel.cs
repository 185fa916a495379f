using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The view half of a screen: it wraps one instantiated screen template under its UI layer, finds
/// the template's elements and turns their clicks into <see cref="PanelBtnType"/> presses. Closing
/// hides the template and parks it at the hide position; nothing is destroyed until disposal.
/// </summary>
public class BasePanel
{
    public PanelType panelType;

    public PanelLayer panelLayer;

    public GameObject? panelObj;

    public Transform? panelTrans;

    /// <summary>The button Esc and the pad's B press on this screen (its close button); null: they cannot close it.</summary>
    public UiButton? BackButton { get; protected set; }

    /// <summary>The button the keyboard's focus starts on when the screen comes on top; null: the first one.</summary>
    public UiButton? DefaultFocus { get; protected set; }

    /// <summary>While true the screen takes the pad's A as its own (a tap), so it presses no focused button.</summary>
    public bool TakesTaps { get; set; }

    /// <summary>While true the screen takes left and right (keys and pad) as its own, so they move no focus.</summary>
    public bool TakesSides { get; set; }

    /// <summary>Places the screen's template under its layer and lets the view find its elements.</summary>
    public void InitPanel(PanelConfig panelConfig)
    {
        panelLayer = panelConfig.panelLayer;
        panelType = panelConfig.panelType;
        SetPanelLayer(panelConfig.templatePath);
        if (panelObj is null)
        {
            Log.Error("the panel is null" + panelType);
            return;
        }
        panelTrans = panelObj.Transform;
        OnAwaken();
    }

    protected virtual void OnAwaken()
    {
    }

    public virtual void OnOpenPanel()
    {
        if (panelObj is null || panelTrans is null)
            return;
        panelObj.SetActive(true);
        panelTrans.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public virtual void ClosePanel()
    {
        if (panelObj is null || panelTrans is null)
            return;
        panelObj.SetActive(false);
        panelTrans.Position = Common.HidePos;
    }

    public virtual void Dispose()
    {
        if (panelObj is null)
            return;
        Scene.DestroyImmediate(panelObj);
        panelObj = null;
        panelTrans = null;
    }

    /// <summary>Hands a press of one of this screen's buttons to the dispatch.</summary>
    protected void SendBtnClickMessage(PanelBtnType panelBtnType) => EventCallBack.Instance.OnHandleBtnClick(panelBtnType);

    /// <summary>The element at a child path of the template, or null (with an error line) when the template lacks it.</summary>
    protected T? FindElement<T>(string path) where T : Component
    {
        Transform? child = panelTrans?.Find(path);
        T? element = child?.GameObject.GetComponent<T>();
        if (element is null && panelTrans is not null)
            Log.Error("the panel " + panelType + " has no " + typeof(T).Name + " at " + path);
        return element;
    }

    /// <summary>Replaces the list's contents with the images on the children of a parent, in order (none without a parent).</summary>
    protected static void CollectChildImages(Transform? parent, List<UiImage> into)
    {
        into.Clear();
        if (parent is null)
            return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            UiImage? image = parent.GetChild(i).GameObject.GetComponent<UiImage>();
            if (image is not null)
                into.Add(image);
        }
    }

    private void SetPanelLayer(string path)
    {
        Transform? parent = panelLayer switch
        {
            PanelLayer.FirstLayer => GameCommons.FirstLayer,
            PanelLayer.SeondLayer => GameCommons.SecondLayer,
            PanelLayer.ThirdLayer => GameCommons.ThirdLayer,
            _ => null,
        };
        if (parent is not null)
            panelObj = GameTools.ResourceLoadPanel(path, parent);
    }
}
