using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// Space presses the home screen's start area, as a tap on it would: only while it shows, and only
/// where nothing covers it (the download tip, the revive screen, an ad). Enter and the pad's A press
/// the focused button (DesktopKeys), and the home screen's focus rests on the start area, so they
/// start a run too without a second press of the same button.
/// </summary>
public sealed class StartKeys : Component
{
    public const string StartAreaPath = "GamePanel/Anchor/Ready/GuideBG";

    private UiButton? startArea;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Space))
            return;
        if (AdManager.Instance?.TakesInput == true)
            return;
        UiButton? button = StartArea();
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable)
            return;
        RectTransform? rect = button.GameObject.GetComponent<RectTransform>();
        if (rect is null)
            return;
        UiGraphic? top = UiEventSystem.Raycast(rect.CanvasRect.Center);
        if (top is not null && IsUnder(top.Transform, button.Transform))
            button.Click();
    }

    private static bool IsUnder(Transform? child, Transform parent)
    {
        for (Transform? t = child; t is not null; t = t.Parent)
        {
            if (t == parent)
                return true;
        }
        return false;
    }

    private UiButton? StartArea()
    {
        if (startArea is { IsDestroyed: false })
            return startArea;
        startArea = null;
        foreach (Transform layer in new[] { GameCommons.FirstLayer, GameCommons.SecondLayer, GameCommons.ThirdLayer })
            startArea ??= layer.Find(StartAreaPath)?.GameObject.GetComponent<UiButton>();
        return startArea;
    }
}
