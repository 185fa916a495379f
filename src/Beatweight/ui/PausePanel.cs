using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The pause view: the song's name, RESUME, RETRY, SONGS, SETTINGS and QUIT; once resume is pressed the
/// menu gives way to the 3-2-1 digit on its ring over the standing run. Esc and the pad's B press
/// RESUME; while the count runs there is nothing for them to press.
/// </summary>
public sealed class PausePanel : BasePanel
{
    private const string Atlas = "Died";

    // The digits' sprite names, made once.
    private static readonly string[] DigitNames = ["js_0", "js_1", "js_2", "js_3"];

    private GameObject? menuObj;
    private GameObject? countObj;
    private UiImage? numImage;
    private UiText? songText;
    private UiButton? resumeBtn;
    private int shownNum = int.MinValue;

    /// <summary>The digit the count shows; -1 before the count.</summary>
    public int ShownNum => countObj is { ActiveSelf: true } ? shownNum : -1;

    /// <summary>The menu, and no count.</summary>
    public void ShowMenu(string songName)
    {
        if (songText is not null && songText.Text != songName)
            songText.Text = songName;
        countObj?.SetActive(false);
        menuObj?.SetActive(true);
        BackButton = resumeBtn;
        DefaultFocus = resumeBtn;
        shownNum = int.MinValue;
    }

    /// <summary>The count's digit (3, 2, 1) in place of the menu.</summary>
    public void ShowCount(int num)
    {
        if (menuObj is { ActiveSelf: true })
        {
            menuObj.SetActive(false);
            countObj?.SetActive(true);
            BackButton = null;
        }
        if (num == shownNum)
            return;
        shownNum = num;
        string name = num >= 0 && num < DigitNames.Length ? DigitNames[num] : DigitNames[0];
        GameTools.SetSprite(numImage, AtlasManager.Instance.LoadSprite(Atlas, name));
    }

    protected override void OnAwaken()
    {
        menuObj = FindElement<RectTransform>("Anchor")?.GameObject;
        countObj = FindElement<RectTransform>("Count")?.GameObject;
        numImage = FindElement<UiImage>("Count/Num");
        songText = FindElement<UiText>("Anchor/Song");
        resumeBtn = FindElement<UiButton>("Anchor/ResumeBtn");
        Bind(resumeBtn, OnHandleResumeBtn);
        Bind(FindElement<UiButton>("Anchor/RetryBtn"), OnHandleRetryBtn);
        Bind(FindElement<UiButton>("Anchor/SongBtn"), OnHandleSongBtn);
        Bind(FindElement<UiButton>("Anchor/SettingBtn"), OnHandleSettingBtn);
        Bind(FindElement<UiButton>("Anchor/QuitBtn"), OnHandleQuitBtn);
        BackButton = resumeBtn;
        DefaultFocus = resumeBtn;
    }

    private static void Bind(UiButton? button, Action onClick)
    {
        if (button is not null)
            button.OnClick += onClick;
    }

    private void OnHandleResumeBtn() => SendBtnClickMessage(PanelBtnType.PausePanel_ResumeBtn);

    private void OnHandleRetryBtn() => SendBtnClickMessage(PanelBtnType.PausePanel_RetryBtn);

    private void OnHandleSongBtn() => SendBtnClickMessage(PanelBtnType.PausePanel_SongBtn);

    private void OnHandleSettingBtn() => SendBtnClickMessage(PanelBtnType.PausePanel_SettingBtn);

    private void OnHandleQuitBtn() => SendBtnClickMessage(PanelBtnType.PausePanel_QuitBtn);
}
