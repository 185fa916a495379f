using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.UI;

/// <summary>
/// The pause screen, over a run that stands still: the game's time stops while it shows, so the
/// runner, the camera, the spinning pickups and the effects all hold, and the music is paused.
/// Resume counts 3-2-1 on the real clock with everything still held, then the music plays on from
/// where it stopped and the run with it. Retry and the song list leave the run: the song is readied
/// again (the song list opens over its home screen). Settings opens over the pause screen; Quit
/// ends the game.
/// </summary>
public sealed class PauseLogic : BaseLogic
{
    public const float CountSeconds = 3f;

    private PausePanel? pausePanel;
    private Timer? countTimer;
    private readonly Action onCountDone;
    private readonly Action<float> onCount;

    public PauseLogic()
    {
        onCountDone = OnCountDone;
        onCount = OnCount;
    }

    /// <summary>The frame the last count began on (the Esc that began it is no key to stop it).</summary>
    public int CountFrame { get; private set; } = -1;

    /// <summary>Whether the resume count is under way.</summary>
    public bool Counting => countTimer is { isDone: false };

    /// <summary>The digit shown after that many seconds of the count: 3, 2, then 1.</summary>
    public static int DigitAt(float seconds) => Math.Clamp((int)CountSeconds - (int)seconds, 1, (int)CountSeconds);

    public override void OpenPanel()
    {
        base.OpenPanel();
        Time.TimeScale = 0f;
        StopCount();
        if (Trace.Enabled)
            Trace.Write("run", ("what", "pause"), ("song", PlayerManager.Instance.ToPalyMp3ID));
    }

    public override void ClosePanel()
    {
        Timer.Cancel(countTimer);
        countTimer = null;
        Time.TimeScale = 1f;
        base.ClosePanel();
    }

    /// <summary>Back to the menu from a count under way (a key, or the window losing the focus).</summary>
    public void StopCount()
    {
        Timer.Cancel(countTimer);
        countTimer = null;
        pausePanel?.ShowMenu(PlayerManager.Instance.PlayingSongName);
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.PausePanel;

    protected override void RegisterPanel() => pausePanel = uiPanel as PausePanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.PausePanel_ResumeBtn:
                StartCount();
                break;
            case PanelBtnType.PausePanel_RetryBtn:
                LeaveRun();
                break;
            case PanelBtnType.PausePanel_SongBtn:
                // Leaving for the song list ends a practice; a retry keeps it.
                PlayerManager.Instance.Practice = null;
                LeaveRun();
                UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);
                break;
            case PanelBtnType.PausePanel_SettingBtn:
                UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
                break;
            case PanelBtnType.PausePanel_QuitBtn:
                // A run in the middle is not saved, as at a retry; what was saved before stays.
                Screen.Quit();
                break;
        }
    }

    private void StartCount()
    {
        if (Counting)
            return;
        pausePanel?.ShowCount((int)CountSeconds);
        CountFrame = Time.FrameCount;
        // Real time: the game's time stands still until the count is over.
        countTimer = Timer.Register(CountSeconds, onCountDone, onCount, false, true);
    }

    private void OnCount(float seconds) => pausePanel?.ShowCount(DigitAt(seconds));

    private void OnCountDone()
    {
        UIPanelManager.Instance.ClosePanel(PanelType.PausePanel);
        GameCtrl.Instance.curState = GameState.GameRunning;
        PlayerManager.Instance.GameResume();
    }

    // The state stays a pause until the next start, as after a retry from the revive screen.
    private static void LeaveRun()
    {
        UIPanelManager.Instance.ClosePanel(PanelType.PausePanel);
        PlayerManager.Instance.GameReady(PlayerManager.Instance.ToPalyMp3ID);
    }
}
