/*
 * Exercises the practice button of the song rows and the chooser behind it by scripted taps on a
 * ScreenRig. The tests open the song list, usually tap a part of a row through TapRow, and then
 * read the panels or the recording run, where Practice holds the choice made and Calls the
 * requests received. The rig clears Calls at the end of its set-up, so a test can compare the
 * whole list. xUnit builds a new instance, and with it a new rig, for every test.
 */
using System.Numerics;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>The practice button of a song row and the section chooser it opens.</summary>
public sealed class PracticeScreenTests : EngineTest
{
    private const PanelType Songs = PanelType.SongPanel;
    private const PanelType Chooser = PanelType.PracticePanel;
    private const int HeadRows = 1;
    private readonly ScreenRig rig;

    public PracticeScreenTests() => rig = new ScreenRig();

    /// <summary>
    /// Catalogue index 0 is child 1 of the list's content, because one head row comes before the
    /// songs.
    /// </summary>
    private static Transform RowTrans(int index) => UiRig.Element(Songs, "Anchor/Scroll View/Viewport/Content").Transform.GetChild(HeadRows + index);

    private void TapRow(int index, string part)
    {
        UiScrollList list = ScreenRig.Get<UiScrollList>(Songs, "Anchor/Scroll View");
        // Scrolls by 164 units a row, so index 0 asks for 164; the cap keeps rows near the end
        // from scrolling past the list's limit.
        list.ScrollOffset = Math.Min(list.MaxScrollOffset, 164f * (index + HeadRows));
        rig.Ui.Step();
        rig.Ui.Tap(RowTrans(index).Find(part)!.GameObject.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Looked up on every use, and valid only once the chooser has been opened, since the null
    /// checks are waived.
    /// </summary>
    private static PracticePanel View => (PracticePanel)UIPanelManager.Instance.LogicOf(Chooser)!.uiPanel!;

    [Fact]
    public void Only_the_rows_the_player_has_offer_practice()
    {
        rig.Open(Songs);
        SongList[] catalogue = SongListManager.Instance.ReadData;
        // The comparison works both ways: an unlocked row must show the button at full scale, and
        // a locked one must not.
        for (int i = 0; i < catalogue.Length; i++)
            Assert.Equal(catalogue[i].lockState == 0, RowTrans(i).Find("PracticeBtn")!.LocalScale == Vector3.One);
    }

    [Fact]
    public void The_chooser_lists_the_songs_sections_and_a_pick_readies_that_section_at_the_speed_chosen()
    {
        rig.Open(Songs);
        SongList first = SongListManager.Instance.ReadData[0];
        TapRow(0, "PracticeBtn");

        Assert.True(ScreenRig.IsOpen(Chooser));
        Assert.Equal(first.name, ScreenRig.Get<UiText>(Chooser, "Anchor/Song").Text);
        IReadOnlyList<PracticeSection> sections = PlayerManager.SectionsOf(first.id);
        Assert.Equal(sections.Count, View.SectionButtons.Count);
        Assert.Equal(PracticePanel.Label(sections[1]), View.SectionButtons[1].GameObject.Transform.Find("Text")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.Equal("btn_blue", ScreenRig.Get<UiImage>(Chooser, "Anchor/Speed1").Sprite?.Name);

        rig.Tap(Chooser, "Anchor/Speed75");
        Assert.Equal("btn_blue", ScreenRig.Get<UiImage>(Chooser, "Anchor/Speed75").Sprite?.Name);
        Assert.Equal("btn_yellow", ScreenRig.Get<UiImage>(Chooser, "Anchor/Speed1").Sprite?.Name);
        rig.Ui.Tap(View.SectionButtons[1].GameObject.GetComponent<RectTransform>()!);

        Assert.Equal(new PracticeChoice(first.id, 0f, 2, 0.75f), rig.Run.Practice);
        Assert.Equal(["GameReady " + first.id], rig.Run.Calls);
        Assert.False(ScreenRig.IsOpen(Chooser));
        Assert.False(ScreenRig.IsOpen(Songs));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Closing_the_chooser_goes_back_to_the_list_and_readies_nothing()
    {
        rig.Open(Songs);
        TapRow(0, "PracticeBtn");
        rig.Tap(Chooser, "Anchor/CloseBtn");

        Assert.False(ScreenRig.IsOpen(Chooser));
        Assert.True(ScreenRig.IsOpen(Songs));
        Assert.Null(rig.Run.Practice);
        Assert.Empty(rig.Run.Calls);
    }

    [Fact]
    public void Playing_a_row_after_a_practice_plays_the_whole_song()
    {
        // A choice is planted first, so that the null at the end proves the play button cleared
        // it.
        rig.Run.Practice = new PracticeChoice(1000, 0f, 2, 0.5f);
        rig.Open(Songs);
        TapRow(0, "PlayBtn");
        Assert.Null(rig.Run.Practice);
    }
}
