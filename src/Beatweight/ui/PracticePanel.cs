using System.Globalization;
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.UI;

/// <summary>
/// The practice chooser's view, over the song list: the song, the music's speed (the chosen one
/// blue) and a button for each section, three to a row (the first <see cref="MostSections"/>). A
/// section's button starts the practice; the close button, Esc or the pad's B go back to the list.
/// </summary>
public sealed class PracticePanel : BasePanel
{
    public const string SectionPath = "Prefabs/UIItem/PracticeSectionItem";

    /// <summary>Sections shown: eight rows of three fill the dialog.</summary>
    public const int MostSections = 24;

    private const int Columns = 3;
    private const float ColumnWidth = 192f;
    private const float RowHeight = 84f;

    // The dialog's height above the sections and below them; it grows with their rows.
    private const float HeadHeight = 382f;
    private const float FootHeight = 48f;

    private readonly List<GameObject> sectionObjs = [];
    private readonly List<UiButton> sectionBtns = [];
    private readonly UiButton?[] speedBtns = new UiButton?[3];
    private UiText? songText;
    private Transform? sectionsTrans;
    private RectTransform? dialogRect;
    private UiButton? closeBtn;
    private Action<int>? onSection;
    private Action<float>? onSpeed;

    /// <summary>The section buttons now shown, in section order.</summary>
    public IReadOnlyList<UiButton> SectionButtons => sectionBtns;

    /// <summary>The speed buttons: 1×, 0.75×, 0.5×.</summary>
    public IReadOnlyList<UiButton?> SpeedButtons => speedBtns;

    /// <summary>Shows the song's sections; a press says the section's number, or the speed chosen.</summary>
    public void Show(string songName, IReadOnlyList<PracticeSection> sections, float speed, Action<int> section, Action<float> chooseSpeed)
    {
        ArgumentNullException.ThrowIfNull(sections);
        onSection = section;
        onSpeed = chooseSpeed;
        if (songText is not null)
            songText.Text = songName;
        foreach (GameObject obj in sectionObjs)
            Scene.Destroy(obj);
        sectionObjs.Clear();
        sectionBtns.Clear();
        if (sectionsTrans is null)
            return;
        int shown = Math.Min(MostSections, sections.Count);
        for (int i = 0; i < shown; i++)
        {
            PracticeSection s = sections[i];
            GameObject? obj = GameTools.ResourceLoadRect(SectionPath, sectionsTrans);
            if (obj is null)
                continue;
            sectionObjs.Add(obj);
            int column = i % Columns, row = i / Columns;
            if (obj.GetComponent<RectTransform>() is RectTransform rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
                rect.AnchoredPosition = new Vector2((column - 1) * ColumnWidth, -(RowHeight * 0.5f) - (row * RowHeight));
            }
            if (obj.Transform.Find("Text")?.GameObject.GetComponent<UiText>() is UiText text)
                text.Text = Label(s);
            if (obj.GetComponent<UiButton>() is UiButton button)
            {
                int number = s.Number;
                button.OnClick += () => onSection?.Invoke(number);
                sectionBtns.Add(button);
            }
        }
        if (dialogRect is not null)
            dialogRect.SizeDelta = new Vector2(dialogRect.SizeDelta.X, HeadHeight + (RowHeight * Math.Max(1, (shown + Columns - 1) / Columns)) + FootHeight);
        ShowSpeed(speed);
        DefaultFocus = sectionBtns.Count > 0 ? sectionBtns[0] : closeBtn;
        UiFocus.Set(DefaultFocus);
    }

    /// <summary>Marks the chosen speed's button blue, the others yellow.</summary>
    public void ShowSpeed(float speed)
    {
        for (int i = 0; i < speedBtns.Length; i++)
        {
            if (speedBtns[i]?.GameObject.GetComponent<UiImage>() is UiImage image)
                GameTools.SetSprite(image, AtlasManager.Instance.LoadSprite("Common", MusicCut.Speeds[i] == speed ? "btn_blue" : "btn_yellow"));
        }
    }

    /// <summary>A section's label: its number and its stretch of the song, "2  0:20–0:41".</summary>
    public static string Label(PracticeSection s) =>
        string.Create(CultureInfo.InvariantCulture, $"{s.Number}  {Clock(s.Start)}\u2013{Clock(s.End)}");

    protected override void OnAwaken()
    {
        songText = FindElement<UiText>("Anchor/Song");
        sectionsTrans = FindElement<RectTransform>("Anchor/Sections")?.Transform;
        dialogRect = FindElement<RectTransform>("Anchor");
        closeBtn = FindElement<UiButton>("Anchor/CloseBtn");
        if (closeBtn is not null)
            closeBtn.OnClick += () => SendBtnClickMessage(PanelBtnType.PracticePanel_CloseBtn);
        BackButton = closeBtn;
        string[] names = ["Anchor/Speed1", "Anchor/Speed75", "Anchor/Speed50"];
        for (int i = 0; i < names.Length; i++)
        {
            speedBtns[i] = FindElement<UiButton>(names[i]);
            float speed = MusicCut.Speeds[i];
            if (speedBtns[i] is UiButton button)
                button.OnClick += () => onSpeed?.Invoke(speed);
        }
    }

    private static string Clock(float seconds)
    {
        int whole = (int)MathF.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
