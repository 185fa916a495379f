using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// Keys and pad on every screen: F11 or Alt+Enter switches full screen, M mutes; on the screen on top,
/// Esc or the pad's B presses its close button (screens without one, such as the home screen and the
/// download tip, cannot be closed so), arrows or the d-pad move the focus over its buttons and rows,
/// Enter or the pad's A presses the focused button. A full-screen ad takes the keys from every screen
/// below it: the focus rests on its close button once the keys may close it (an interstitial at once,
/// a video once it has paid), and Enter, Esc or the pad's A or B close it. Ticks in the frame stage, so
/// a press lands before the frame's UI pass like a click does.
/// </summary>
public sealed class DesktopKeys : Component
{
    private BasePanel? shownTop;
    private AdOverlay? adOverlay;

    protected override void Update()
    {
        bool altEnter = Input.GetKey(Key.Alt) && Input.GetKeyDown(Key.Enter);
        if (Input.GetKeyDown(Key.F11) || altEnter)
            PlayerSettings.SetFullscreen(!PlayerSettings.Fullscreen);
        if (Input.GetKeyDown(Key.M))
            PlayerSettings.ToggleMute();

        if (AdManager.Instance is { TakesInput: true } ads)
        {
            TakeAdKeys(ads, altEnter);
            return;
        }

        // Asked, never made: a world without screens (a course viewer) has no top screen.
        BasePanel? top = UIPanelManager.Existing?.TopPanel();
        if (top != shownTop)
        {
            // A screen that comes on top starts on its own default, not where the focus was last time.
            shownTop = top;
            UiFocus.Set(null);
        }
        UiFocus.KeepIn(top?.panelTrans, top?.DefaultFocus);
        UiFocus.Animate(Time.RealTimeSinceStartup);
        if (top is null)
            return;

        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadB))
        {
            if (top.BackButton is { } back)
                back.Click();
            return;
        }
        Vector2 move = Direction();
        if (top.TakesSides && move.Y == 0f)
            move = Vector2.Zero;
        if (move != Vector2.Zero)
            UiFocus.Move(move);
        else if ((Input.GetKeyDown(Key.Enter) && !altEnter) || (Input.GetKeyDown(Key.PadA) && !top.TakesTaps))
            UiFocus.Press();
    }

    private void TakeAdKeys(AdManager ads, bool altEnter)
    {
        // The screen below comes back on its own default focus once the ad is gone.
        shownTop = null;
        adOverlay ??= Transform.Find("UIRoot/" + AdOverlay.ObjectName)?.GameObject.GetComponent<AdOverlay>();
        Transform? root = adOverlay?.FullscreenRoot;
        if (root is null || !ads.Network.KeysMayClose)
        {
            UiFocus.Set(null);
            return;
        }
        UiFocus.KeepIn(root, adOverlay!.CloseButton);
        UiFocus.Animate(Time.RealTimeSinceStartup);
        bool close = (Input.GetKeyDown(Key.Enter) && !altEnter) || Input.GetKeyDown(Key.Escape)
            || Input.GetKeyDown(Key.PadA) || Input.GetKeyDown(Key.PadB);
        if (close)
            ads.PressClose();
    }

    // Canvas directions: y grows upward.
    private static Vector2 Direction()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.PadUp))
            return Vector2.UnitY;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.PadDown))
            return -Vector2.UnitY;
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.PadLeft))
            return -Vector2.UnitX;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.PadRight))
            return Vector2.UnitX;
        return Vector2.Zero;
    }
}
