using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Carries button presses from the views to the logics. A logic registers one callback under its
/// screen's group value; a press goes to the callback whose key is in the same group (value / 100)
/// and is handed the pressed value itself. The map does not own the logics it calls.
/// </summary>
public sealed class EventCallBack : Singleton<EventCallBack>
{
    public delegate void OnHandleClick(PanelBtnType panelBtnType);

    public readonly int STEP;

    private readonly Dictionary<PanelBtnType, OnHandleClick?> btnCallBackDic = [];

    public EventCallBack() => STEP = 100;

    /// <summary>Registers a screen's callback under its group value; None and a key already taken are refused.</summary>
    public void RegisterEventCallBack(PanelBtnType panelBtnType, OnHandleClick callBack)
    {
        if (panelBtnType == PanelBtnType.None)
        {
            Log.Error("the panelBtnType is none");
            return;
        }
        if (btnCallBackDic.ContainsKey(panelBtnType))
        {
            Log.Error("the panel type is already exist" + panelBtnType);
            return;
        }
        btnCallBackDic.Add(panelBtnType, callBack);
    }

    public void RemoveEventCallBack(PanelBtnType panelBtnType)
    {
        if (!btnCallBackDic.ContainsKey(panelBtnType))
            return;
        btnCallBackDic[panelBtnType] = null;
        btnCallBackDic.Remove(panelBtnType);
    }

    /// <summary>Routes one press to the callback registered for its group.</summary>
    public void OnHandleBtnClick(PanelBtnType panelBtnType)
    {
        PanelBtnType key = GetPanelBtnType(panelBtnType);
        if (key == PanelBtnType.None)
        {
            Log.Error("the panelBtnType is none" + panelBtnType);
            return;
        }
        if (btnCallBackDic.TryGetValue(key, out OnHandleClick? callBack))
            callBack?.Invoke(panelBtnType);
    }

    public override void Dispose()
    {
    }

    // The first registered key in the press's group, in the map's order.
    private PanelBtnType GetPanelBtnType(PanelBtnType panelBtnType)
    {
        int group = (int)panelBtnType / STEP;
        foreach (PanelBtnType key in btnCallBackDic.Keys)
        {
            if ((int)key / STEP == group)
                return key;
        }
        return PanelBtnType.None;
    }

    // Whether two values belong to the same group.
    private bool IsSameType(int panelType, int otherType) => panelType / STEP == otherType / STEP;
}
