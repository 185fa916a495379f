using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// Space presses the home screen's start area, as a tap on it would: only while it shows, and only
/// where nothing covers it (the download tip, the revive screen, an ad). Enter and the pad's A press
/// the focused button (DesktopKeys), and the home screen's focus rests on the start area, so they
/// start a run too without a second press of the same button. The start area's line says how to
/// start: the keys and the pointer, and the pad's A while a pad is connected.
/// </summary>
public sealed class StartKeys : Component
{
    public const string StartAreaPath = "GamePanel/Anchor/Ready/GuideBG";

    /// <summary>The start area's line without a pad.</summary>
    public const string KeysHint = "Press Space or click to start";

    /// <summary>The start area's line while a pad is connected.</summary>
    public const string PadHint = "Press A, Space or click to start";

    private static readonly string[] HintLines = ["Text", "Shadow"];

    private UiButton? startArea;
    private UiButton? hintShownOn;
    private bool hintForPad;

    protected override void Update()
    {
        ShowHint();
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

    // Rewritten only when the pad comes or goes, or the home screen was built anew.
    private void ShowHint()
    {
        UiButton? button = StartArea();
        bool pad = Input.GamepadConnected;
        if (button is null || (button == hintShownOn && pad == hintForPad))
            return;
        hintShownOn = button;
        hintForPad = pad;
        string hint = pad ? PadHint : KeysHint;
        foreach (string line in HintLines)
        {
            if (button.Transform.Find(line)?.GameObject.GetComponent<UiText>() is UiText text)
                text.Text = hint;
        }
    }

    // A world without screens (a course viewer) has no layers.
    private static UiButton? Find(Transform? layer) => layer?.Find(StartAreaPath)?.GameObject.GetComponent<UiButton>();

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
        startArea = Find(GameCommons.FirstLayer) ?? Find(GameCommons.SecondLayer) ?? Find(GameCommons.ThirdLayer);
        return startArea;
    }
}
