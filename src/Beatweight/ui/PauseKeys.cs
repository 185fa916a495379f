using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// Esc, P or the pad's Start pauses a run, and so does the window losing the focus. Only a run
/// under way pauses: not the intro (its tweens would run on), the outro, a death or the ready view.
/// A focus lost during the intro pauses the run as soon as she starts to move. On the pause screen
/// P and Start resume like Esc does (Esc presses its RESUME as the screen's close button); during
/// the resume count any of them, or another loss of the focus, goes back to the menu.
/// Ticks after <see cref="DesktopKeys"/>, so the Esc that pauses does not also resume.
/// </summary>
public sealed class PauseKeys : Component
{
    private bool focusSeen;
    private bool wasFocused;
    private bool focusLost;

    protected override void Update()
    {
        bool focused = Input.WindowFocused;
        // The first frame only says where the focus starts: a window that opens without it is no loss.
        bool lostNow = focusSeen && wasFocused && !focused;
        focusSeen = true;
        wasFocused = focused;
        if (focused)
            focusLost = false;

        GameCtrl? ctrl = GameCtrl.Existing;
        if (ctrl is null)
            return;
        bool key = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadStart);
        switch (ctrl.curState)
        {
            case GameState.GameRunning:
                if (lostNow)
                    focusLost = true;
                if (!CanPause())
                    return;
                if (key || focusLost)
                {
                    focusLost = false;
                    ctrl.UpdateGameState(GameState.GamePause);
                    UIPanelManager.Instance.OpenPanel(PanelType.PausePanel);
                }
                break;
            case GameState.GamePause:
                OnPaused(key && !Input.GetKeyDown(Key.Escape), key, lostNow);
                break;
        }
    }

    private static bool CanPause()
    {
        PlayerManager? run = PlayerManager.Existing;
        return run is { StartMove: true, IsDied: false } && AdManager.Instance?.TakesInput != true;
    }

    private static void OnPaused(bool resumeKey, bool anyKey, bool lostNow)
    {
        UIPanelManager panels = UIPanelManager.Instance;
        if (panels.LogicOf(PanelType.PausePanel) is not PauseLogic pause || pause.uiPanel is not PausePanel view
            || panels.TopPanel() != view)
            return;
        if (pause.Counting)
        {
            if ((anyKey && pause.CountFrame != Time.FrameCount) || lostNow)
                pause.StopCount();
        }
        else if (resumeKey)
        {
            UiButton? resume = view.BackButton;
            resume?.Click();
        }
    }
}
