/*
 * Covers the song list from a fresh save to playing: what a row offers, buying with gold,
 * unlocking by video, and the stars of past results. Tests prepare the save before opening the
 * list, tap a row's part through TapRow, and then compare the rows, the save and the requests
 * noted by the recording run. Rows are addressed by catalogue index, and in the tests here song
 * 1002 is index 2 and song 1004 is index 4. Shows and StarsOf turn a row's look into values that
 * can be compared whole.
 */
using System.Numerics;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class SongScreenTests : EngineTest
{
    private const PanelType Songs = PanelType.SongPanel;
    private readonly ScreenRig rig;

    public SongScreenTests() => rig = new ScreenRig();

    // The list opens with the "Add your music" row; the catalogue's rows follow it (no songs of the player's own here).
    private const int HeadRows = 1;

    private static Transform RowTrans(int index) => UiRig.Element(Songs, "Anchor/Scroll View/Viewport/Content").Transform.GetChild(HeadRows + index);

    /// <summary>
    /// Parts of a row are shown and hidden by scale, not by active state, so a part counts as shown
    /// only at a scale of exactly one.
    /// </summary>
    private static bool Shown(int index, string part) => RowTrans(index).Find(part)!.LocalScale == Vector3.One;

    /// <summary>
    /// Names the visible parts in the fixed order of the array, so a single comparison also catches
    /// a part that should be hidden. An unlocked song gives "PlayBtn,Star".
    /// </summary>
    private static string Shows(int index)
    {
        string[] parts = ["PlayBtn", "PlayMoneyBtn", "PlayVideoBtn", "Star"];
        return string.Join(",", parts.Where(p => Shown(index, p)));
    }

    /// <summary>
    /// Sprite names of the three stars from first to third; two stars won read js_s_x, js_s_x,
    /// js_s_x_hui.
    /// </summary>
    private static string[] StarsOf(int index) =>
        [.. Enumerable.Range(1, 3).Select(i => RowTrans(index).Find("Star/Star" + i)!.GameObject.GetComponent<UiImage>()!.Sprite?.Name ?? "")];

    private void TapRow(int index, string part)
    {
        // Rows further down the list are scrolled into view first.
        UiScrollList list = ScreenRig.Get<UiScrollList>(Songs, "Anchor/Scroll View");
        // For index 2 this asks for 164 × 3 = 492 units, or the list's limit if that is less.
        list.ScrollOffset = Math.Min(list.MaxScrollOffset, 164f * (index + HeadRows));
        rig.Ui.Step();
        // Every row bears the template's name, so a row is found by its place.
        rig.Ui.Tap(RowTrans(index).Find(part)!.GameObject.GetComponent<RectTransform>()!);
    }

    // The third song of the catalogue is sold for gold; its price comes from the levels before it.
    private static int PriceOf1002 => SongListManager.Instance.GetSongByID(1002)!.goldNum;

    [Fact]
    public void A_fresh_save_lists_every_song_with_its_way_to_play_or_unlock()
    {
        rig.Open(Songs);
        // An ad comes up without any tap. The checks below read the rows directly from the scene
        // and press nothing, so an ad on top does not disturb them.
        rig.Ui.RunUntil(() => rig.Ads.IsShowing);

        SongList[] catalogue = SongListManager.Instance.ReadData;
        Assert.Equal(HeadRows + catalogue.Length, UiRig.Element(Songs, "Anchor/Scroll View/Viewport/Content").Transform.ChildCount);
        for (int i = 0; i < catalogue.Length; i++)
        {
            string expected = catalogue[i].lockState switch
            {
                0 => "PlayBtn,Star",
                1 => "PlayMoneyBtn",
                _ => "PlayVideoBtn",
            };
            Assert.Equal(expected, Shows(i));
            Assert.Equal(catalogue[i].name, RowTrans(i).Find("SongName")!.GameObject.GetComponent<UiText>()!.Text);
            Assert.Equal(catalogue[i].author, RowTrans(i).Find("Info")!.GameObject.GetComponent<UiText>()!.Text);
            Assert.Equal(catalogue[i].icon, RowTrans(i).Find("Icon")!.GameObject.GetComponent<UiImage>()!.Sprite?.Name);
            Assert.Equal(catalogue[i].level, RowTrans(i).Find("Level")!.GameObject.GetComponent<UiImage>()!.Sprite?.Name);
            Assert.Equal(catalogue[i].level, RowTrans(i).Find("Level/Text")!.GameObject.GetComponent<UiText>()!.Text);
        }
        Assert.Equal(catalogue[2].goldNum.ToString(System.Globalization.CultureInfo.InvariantCulture), RowTrans(2).Find("PlayMoneyBtn/Text")!.GameObject.GetComponent<UiText>()!.Text);
        // Guards the price check above, which would also pass if both sides were zero.
        Assert.True(catalogue[2].goldNum > 0);
        // A song without a record keeps the stars its row was made with.
        Assert.Equal(["js_s_x_hui", "js_s_x_hui", "js_s_x_hui"], StarsOf(0));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Buying_a_song_with_exactly_its_price_unlocks_it_leaves_no_gold_and_readies_it()
    {
        ScreenRig.Save.UpdateGold(PriceOf1002);
        rig.Open(Songs);

        TapRow(2, "PlayMoneyBtn");

        Assert.Equal(0, ScreenRig.Save.AllGold);
        Assert.True(ScreenRig.Save.HasSong(1002));
        Assert.False(ScreenRig.IsOpen(Songs));
        Assert.Equal(["GameReady 1002"], rig.Run.Calls);
        // The save on disk holds it too.
        UserData onDisk = JsonDataTool.ReadJson<UserData>(ScreenRig.Save.filePath);
        Assert.Equal(0, onDisk.goldCost);
        Assert.True(onDisk.IsExistSong(1002));

        // Opening the list again must refresh the existing row from price to play button; the song
        // has no result yet, so its stars stay grey.
        rig.Open(Songs);
        Assert.Equal("PlayBtn,Star", Shows(2));
        Assert.Equal(["js_s_x_hui", "js_s_x_hui", "js_s_x_hui"], StarsOf(2));
    }

    [Fact]
    public void One_gold_short_of_the_price_changes_nothing_and_says_why_beside_the_price_for_a_moment()
    {
        // One below the price tests the edge from the other side: the exact price buys, one less
        // does not.
        ScreenRig.Save.UpdateGold(PriceOf1002 - 1);
        rig.Open(Songs);
        // Unlike the buttons, this line is hidden by active state. It is fetched before the tap so
        // the same object can be followed through hidden, shown and hidden again.
        GameObject line = RowTrans(2).Find("NoGold")!.GameObject;
        Assert.False(line.ActiveInHierarchy);

        TapRow(2, "PlayMoneyBtn");

        Assert.Contains("money lack", Errors);
        Assert.Equal(PriceOf1002 - 1, ScreenRig.Save.AllGold);
        Assert.False(ScreenRig.Save.HasSong(1002));
        Assert.True(ScreenRig.IsOpen(Songs));
        Assert.Empty(rig.Run.Calls);
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(SongItem.NoGoldText, line.GetComponent<UiText>()!.Text);
        // Only that row says it, and only for a moment.
        Assert.False(RowTrans(3).Find("NoGold")!.GameObject.ActiveInHierarchy);
        // The extra 0.2 s, 12 frames, keeps the check clear of the very frame on which the line
        // goes away.
        rig.Ui.Seconds(SongItem.NoGoldSeconds + 0.2f);
        Assert.False(line.ActiveInHierarchy);
    }

    [Fact]
    public void A_song_with_a_record_shows_its_best_stars_and_play_button_whatever_its_lock()
    {
        // Adds a record without a result, which is enough to make song 1004 playable with three
        // grey stars; song 1001 gets a result of two stars and a score of 900.
        ScreenRig.Save.AddSongData(1004);
        ScreenRig.Save.UpdateSongData(1001, 2, 900);
        rig.Open(Songs);

        Assert.Equal("PlayBtn,Star", Shows(4));
        Assert.Equal(["js_s_x_hui", "js_s_x_hui", "js_s_x_hui"], StarsOf(4));
        Assert.Equal(["js_s_x", "js_s_x", "js_s_x_hui"], StarsOf(1));

        TapRow(4, "PlayBtn");
        Assert.Equal(["GameReady 1004"], rig.Run.Calls);
        Assert.False(ScreenRig.IsOpen(Songs));
    }

    [Fact]
    public void A_video_unlocks_a_song_from_the_song_page_and_plays_it()
    {
        // The rewarded ad has to be loaded before the tap, or there would be no video to play.
        rig.WaitForVideo();
        rig.Open(Songs);

        TapRow(4, "PlayVideoBtn");
        ScreenEvent click = Assert.Single(ScreenRig.Sent("ad_reward_click"));
        Assert.Equal(("unlocksong", "songpage"), (click.Params["reward_type"], click.Params["placement"]));
        // The click alone must not unlock the song; that has to wait for the video.
        Assert.False(ScreenRig.Save.HasSong(1004));

        // The video lasts 2 s, about 120 frames, so a limit of 200 leaves room for the reward and
        // the closing of the list.
        rig.Ui.RunUntil(() => !ScreenRig.IsOpen(Songs), 200);
        Assert.True(ScreenRig.Save.HasSong(1004));
        Assert.Equal(["GameReady 1004"], rig.Run.Calls);
    }

    [Fact]
    public void The_cross_closes_the_list_and_its_rows_are_made_once()
    {
        rig.Open(Songs);
        rig.Tap(Songs, "Anchor/CloseBtn");
        Assert.False(ScreenRig.IsOpen(Songs));

        rig.Open(Songs);
        // A second set of rows added on reopening would raise this count above one head row plus
        // the catalogue.
        Assert.Equal(HeadRows + SongListManager.Instance.ReadData.Length, UiRig.Element(Songs, "Anchor/Scroll View/Viewport/Content").Transform.ChildCount);
        Assert.Empty(rig.Run.Calls);
    }
}
