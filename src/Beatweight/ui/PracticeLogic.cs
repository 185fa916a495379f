using Beatweight.Data;
using Beatweight.Gameplay;

namespace Beatweight.UI;

/// <summary>
/// The practice chooser, opened by a song row's practice button: a section's button closes it and
/// the song list and readies the practice of that section at the speed chosen (1× unless changed;
/// the last speed chosen stays for the next song).
/// </summary>
public sealed class PracticeLogic : BaseLogic
{
    private PracticePanel? practicePanel;
    private int song;
    private float speed = 1f;

    /// <summary>The song being chosen for.</summary>
    public int Song => song;

    /// <summary>The speed the next practice takes.</summary>
    public float Speed => speed;

    /// <summary>Shows the sections of <paramref name="songId"/>.</summary>
    public void Choose(int songId)
    {
        song = songId;
        string name = SongListManager.Instance.GetSongByID(songId)?.name ?? string.Empty;
        practicePanel?.Show(name, PlayerManager.SectionsOf(songId), speed, OnHandleSection, OnHandleSpeed);
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.PracticePanel;

    protected override void RegisterPanel() => practicePanel = uiPanel as PracticePanel;

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        if (panelBtnType == PanelBtnType.PracticePanel_CloseBtn)
            UIPanelManager.Instance.ClosePanel(PanelType.PracticePanel);
    }

    private void OnHandleSpeed(float chosen)
    {
        speed = chosen;
        practicePanel?.ShowSpeed(chosen);
    }

    private void OnHandleSection(int number)
    {
        UIPanelManager.Instance.ClosePanel(PanelType.PracticePanel);
        UIPanelManager.Instance.ClosePanel(PanelType.SongPanel);
        PlayerManager.Instance.Practice = new PracticeChoice(song, 0f, number, speed);
        PlayerManager.Instance.GameReady(song);
    }
}
