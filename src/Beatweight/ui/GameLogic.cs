using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Services;

namespace Beatweight.UI;

/// <summary>
/// The home and in-game screen. It learns about the run only from messages: progress, hits, money,
/// score, weight, a replay from the results screen and a revive; its start area sets the run going.
/// </summary>
public sealed class GameLogic : BaseLogic
{

    /// <summary>"true" when the next start replays the song from the results screen.</summary>
    public string is_Replay = "false";

    /// <summary>Set by a revive: the next opening does not report itself.</summary>
    public bool is_Revive;

    private GamePanel? gamePanel;

    /// <summary>Draws the praise for each hit; a test may seed it.</summary>
    internal Random Dice { get; set; } = new();

    /// <summary>The praise picture for a roll of 1 to 10: 1 for 1-5, 2 for 6-8, 3 for 9-10.</summary>
    public static int PraiseIndex(int roll) => roll <= 5 ? 1 : roll <= 8 ? 2 : 3;

    public override void OpenPanel()
    {
        base.OpenPanel();
        if (gamePanel is null)
            return;
        gamePanel.SetStartState(true);
        string songName = PlayerManager.Instance.PlayingSongName;
        gamePanel.RefreshSongName(songName);
        if (!is_Revive)
            AnalyticsManager.Instance?.LoginEvent("start_enter", "songname", songName);
        is_Revive = false;
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.GamePanel;

    // Subscribed once, for the life of the game: what arrives while the screen is hidden still lands.
    protected override void OnAwaken()
    {
        MessageManager.AddListener<float>(MessageNames.Progress, OnHandleProgress);
        MessageManager.AddListener(MessageNames.Hit, OnHandleHit);
        MessageManager.AddListener(MessageNames.Money, OnHandleMoney);
        MessageManager.AddListener<int>(MessageNames.Score, OnHandleSocre);
        MessageManager.AddListener<int>(MessageNames.Weight, OnHandleWeight);
        MessageManager.AddListener(MessageNames.Replay, OnHandleReplay);
        MessageManager.AddListener(MessageNames.Revive, OnHandleGameRevive);
    }

    protected override void RegisterPanel() => gamePanel = uiPanel as GamePanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.GamePanel_SongBtn:
                UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);
                break;
            case PanelBtnType.GamePanel_SettingBtn:
                UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
                break;
            case PanelBtnType.GamePanel_StartBtn:
                OnHandleStartBtn();
                break;
            case PanelBtnType.GamePanel_QuitBtn:
                Screen.Quit();
                break;
        }
    }

    private void OnHandleStartBtn()
    {
        PlayerManager player = PlayerManager.Instance;
        AnalyticsManager.Instance?.LoginEvent("start_tap",
        [
            new AnalyticsParam("songname", player.PlayingSongName, 0),
            new AnalyticsParam("is_replay", is_Replay, 0),
        ]);
        is_Replay = "false";
        // The state first, then the run: a start after a death resumes the same run.
        GameCtrl.Instance.curState = GameState.GameRunning;
        player.GameStart();
    }

    private void OnHandleProgress(float progress) => gamePanel?.RefreshSlider(progress);

    private void OnHandleHit() => gamePanel?.RefreshTipImage(PraiseIndex(Dice.Next(1, 11)));

    private void OnHandleMoney() => gamePanel?.RefreshMoeny();

    private void OnHandleSocre(int socre) => gamePanel?.RefreshSocre(socre);

    private void OnHandleWeight(int weight)
    {
        gamePanel?.RefreshWeight(RunLimits.Kilograms(weight));
        gamePanel?.RefreshBand(weight);
    }

    private void OnHandleReplay() => is_Replay = "true";

    private void OnHandleGameRevive()
    {
        is_Revive = true;
        gamePanel?.SetReadyDialogState(false);
    }
}
