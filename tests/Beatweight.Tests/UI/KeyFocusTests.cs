/*
 * Drives the game's panels by simulated key and pad presses, then reads the outcome from UiFocus,
 * the open panels, the player settings, Screen and the audio backend. The constructor makes the
 * ScreenRig first and then adds a DesktopKeys component on an object of its own. Tests open panels
 * through Open and press keys through the rig's UiRig. Focus is compared by reference with the
 * button found at a path in the panel, so renaming an element in a template breaks these tests.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>Keys and pad on the screens, without the pointer: the focus, its ring, pressing, closing, full screen and mute.</summary>
public sealed class KeyFocusTests : EngineTest
{
    private readonly ScreenRig rig;

    public KeyFocusTests()
    {
        rig = new ScreenRig();
        new GameObject("Desktop").AddComponent<DesktopKeys>();
    }

    private UiRig Ui => rig.Ui;

    private static UiButton Button(PanelType panel, string path) => ScreenRig.Get<UiButton>(panel, path);

    /// <summary>
    /// Steps a frame after opening, so that the focus is read once the new panel has been through
    /// an update.
    /// </summary>
    private void Open(PanelType panel)
    {
        rig.Open(panel);
        Ui.Step();
    }

    [Fact]
    public void The_home_screen_starts_focused_on_its_start_area_with_the_ring_inside_it_as_it_spans_the_screen()
    {
        Open(PanelType.GamePanel);

        UiButton start = Button(PanelType.GamePanel, "Anchor/Ready/GuideBG");
        Assert.Same(start, UiFocus.Current);
        GameObject ring = Assert.IsType<GameObject>(UiFocus.Ring);
        Assert.True(ring.ActiveInHierarchy);
        // The ring is a child of the focused button, so its rectangle has to be compared in canvas
        // coordinates, as below.
        Assert.Same(start.Transform, ring.Transform.Parent);
        UiRect area = start.GetComponent<RectTransform>()!.CanvasRect;
        UiRect drawn = ring.GetComponent<RectTransform>()!.CanvasRect;
        // The comparison is strict on all four sides: a ring exactly as large as the area would
        // fail.
        Assert.True(drawn.X > area.X && drawn.Y > area.Y && drawn.Max.X < area.Max.X && drawn.Max.Y < area.Max.Y);
    }

    [Theory]
    [InlineData(Key.Up, Key.Right, Key.Enter)]
    [InlineData(Key.PadUp, Key.PadRight, Key.PadA)]
    public void Quit_on_the_home_screen_is_reached_by_keys_and_pad_above_the_songs_beside_the_settings(Key up, Key right, Key press)
    {
        Open(PanelType.GamePanel);
        UiButton quit = Button(PanelType.GamePanel, "Anchor/Ready/QuitBtn");
        // Goes up until quit has the focus, turning right only from the settings button, which
        // quit stands beside. The limit of four rounds makes an unreachable button fail the check
        // below instead of looping for ever.
        for (int i = 0; i < 4 && UiFocus.Current != quit; i++)
        {
            Ui.Press(up);
            if (UiFocus.Current == Button(PanelType.GamePanel, "Anchor/Ready/SettingBtn"))
                Ui.Press(right);
        }
        Assert.Same(quit, UiFocus.Current);
        // Focusing quit must not quit; only the press below may.
        Assert.False(Screen.QuitRequested);

        Ui.Press(press);
        Assert.True(Screen.QuitRequested);
    }

    [Fact]
    public void The_ring_stands_around_a_button_that_has_room_for_it()
    {
        Open(PanelType.GamePanel);
        Ui.Press(Key.Up);

        UiButton songs = Button(PanelType.GamePanel, "Anchor/Ready/SongBtn");
        Assert.Same(songs, UiFocus.Current);
        UiRect inner = songs.GetComponent<RectTransform>()!.CanvasRect;
        UiRect outer = UiFocus.Ring!.GetComponent<RectTransform>()!.CanvasRect;
        // The reverse of the start area: here the ring must lie strictly outside the button on
        // every side.
        Assert.True(outer.X < inner.X && outer.Y < inner.Y && outer.Max.X > inner.Max.X && outer.Max.Y > inner.Max.Y);
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        Open(PanelType.SettingPanel);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/Music/Down"), UiFocus.Current);

        Ui.Press(Key.Right);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/Music/Up"), UiFocus.Current);
        Ui.Press(Key.Down);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/Effects/Up"), UiFocus.Current);
        Ui.Press(Key.PadLeft);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/Effects/Down"), UiFocus.Current);
        Ui.Press(Key.Enter);
        // Each press takes 0.1 off: Enter leaves 0.9, then the pad's A leaves 0.8, shown as "80%".
        // The comparison rounds to three decimals because the values are floats.
        Assert.Equal(0.9f, PlayerSettings.EffectsVolume, 3);
        Ui.Press(Key.PadA);
        Assert.Equal(0.8f, PlayerSettings.EffectsVolume, 3);
        Assert.Equal("80%", ScreenRig.Get<UiText>(PanelType.SettingPanel, "Anchor/Effects/Value").Text);

        // Above the top row there is only the close button.
        Ui.Press(Key.Up);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/Music/Down"), UiFocus.Current);
        Ui.Press(Key.Up);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/CloseBtn"), UiFocus.Current);
        // With nothing above the close button the focus stays put; it neither wraps round to the
        // bottom nor gets lost.
        Ui.Press(Key.Up);
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/CloseBtn"), UiFocus.Current);
        Ui.Press(Key.Enter);
        Ui.Step();
        Assert.False(ScreenRig.IsOpen(PanelType.SettingPanel));
    }

    [Fact]
    public void Esc_or_B_closes_the_screen_on_top_and_the_focus_goes_to_the_one_below_but_the_home_screen_stays()
    {
        Open(PanelType.GamePanel);
        Open(PanelType.SettingPanel);
        // Three panels now lie on top of each other, so each close has to hand the focus to the
        // panel directly beneath.
        Open(PanelType.CalibratePanel);
        Assert.Same(Button(PanelType.CalibratePanel, "Anchor/CloseBtn"), UiFocus.Current);

        Ui.Press(Key.Escape);
        Ui.Step();
        Assert.False(ScreenRig.IsOpen(PanelType.CalibratePanel));
        Assert.Same(Button(PanelType.SettingPanel, "Anchor/Music/Down"), UiFocus.Current);

        Ui.Press(Key.PadB);
        Ui.Step();
        Assert.False(ScreenRig.IsOpen(PanelType.SettingPanel));
        Assert.Same(Button(PanelType.GamePanel, "Anchor/Ready/GuideBG"), UiFocus.Current);

        Ui.Press(Key.Escape);
        Assert.True(ScreenRig.IsOpen(PanelType.GamePanel));
        // The panel manager's complaints, such as "the Panel type is not in dic", begin with "the
        // ". None may appear, so Escape on the home screen must not cause a failed close either.
        // Other messages are not looked at.
        Assert.DoesNotContain(Errors, e => e.StartsWith("the ", StringComparison.Ordinal));
    }

    [Fact]
    public void Down_walks_the_song_list_row_by_row_and_scrolls_each_focused_row_into_view()
    {
        Open(PanelType.SongPanel);
        var list = ScreenRig.Get<UiScrollList>(PanelType.SongPanel, "Anchor/Scroll View");
        UiRect view = list.Viewport!.CanvasRect;
        // Holds distinct buttons, starting with the one focused on opening. Twelve presses can
        // therefore reach at most 13 rows, and a catalogue with more songs needs a larger loop.
        // Presses at the end of a shorter list add nothing new.
        var seen = new HashSet<UiButton> { Assert.IsType<UiButton>(UiFocus.Current) };
        for (int i = 0; i < 12; i++)
        {
            Ui.Press(Key.Down);
            UiButton focused = Assert.IsType<UiButton>(UiFocus.Current);
            seen.Add(focused);
            UiRect r = focused.GetComponent<RectTransform>()!.CanvasRect;
            // Half a unit of slack at both edges absorbs rounding in the scroll position.
            Assert.True(r.Y >= view.Y - 0.5f && r.Max.Y <= view.Max.Y + 0.5f, "row " + i + " is out of view");
        }
        Assert.True(list.ScrollOffset > 0f);
        // One button a row: as many stops as the catalogue has songs (the close button is above them).
        Assert.Equal(UiRig.Element(PanelType.SongPanel, "Anchor/Scroll View/Viewport/Content").Transform.ChildCount, seen.Count);
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_full_screen_and_M_mutes_on_any_screen()
    {
        Open(PanelType.SettingPanel);

        Ui.Press(Key.F11);
        Assert.True(Screen.Fullscreen);
        // The switch picture is read 40 frames after the key, whereas the full screen state above
        // is checked straight away.
        Ui.Step(40);
        Assert.Equal("sz_kai", ScreenRig.Get<UiImage>(PanelType.SettingPanel, "Anchor/Fullscreen/Button").Sprite?.Name);
        // The focus rests on the music volume's down button, where this panel opens. An Enter that
        // got through to it would lower MusicVolume from 1, which the check below would catch.
        UiButton before = UiFocus.Current!;
        Ui.Press(Key.Alt, Key.Enter);
        Assert.False(Screen.Fullscreen);
        // Alt+Enter is full screen only: the focused button was not pressed.
        Assert.Equal(1f, PlayerSettings.MusicVolume);
        Assert.Same(before, UiFocus.Current);

        // One key toggles: the first press mutes and the second restores the sound.
        Ui.Press(Key.M);
        Assert.True(AudioBackend.Current.Muted);
        Ui.Press(Key.M);
        Assert.False(AudioBackend.Current.Muted);
    }
}
