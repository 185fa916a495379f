/*
 * Plays scripted pointer and wheel input through the engine loop on a headless host and checks how
 * buttons, canvases and the scrolling list respond. A test builds its widgets, adds steps to the
 * shared pointer script, runs some frames and then reads the state. The host asks the script for
 * input frame by frame, so a step must be added before its frame runs, and in rising frame order,
 * because the lookup stops at the first later step. Frames count from 1 and carry on across Run
 * calls: Run(5) then Run(1) plays frames 1 to 5, then 6.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using static Beatweight.Tests.Engine.UiTestKit;

namespace Beatweight.Tests.Engine;

/// <summary>Pointer to buttons and lists on the headless host, input scripted frame by frame.</summary>
public sealed class UiEventTests : EngineTest
{
    /// <summary>
    /// Shared by the buttons of a test, which append their names as they are clicked, so it shows
    /// who was clicked, how often and in what order.
    /// </summary>
    private readonly List<string> clicks = [];
    /// <summary>
    /// Empty when the host is built and filled by the test body. That works because the host holds
    /// the For method of this same object and calls it later, once per frame.
    /// </summary>
    private readonly UiPointerScript pointer = new();
    private readonly HeadlessHost host;

    public UiEventTests() => host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f, pointer.For));

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once_on_the_release_frame()
    {
        // The button covers canvas x 100 to 300 and y 100 to 200. The release at (160, 140) is a
        // different point from the press but still on the button, so it has to count as a click.
        Canvas canvas = Canvas("Layer");
        UiButton start = Button(canvas, "StartBtn", 100, 100, 200, 100, clicks);
        pointer.Down(3, 150, 150).Up(6, 160, 140);
        host.Run(5);
        Assert.Empty(clicks);
        Assert.True(start.IsPressed);
        host.Run(1);
        Assert.Equal(["StartBtn"], clicks);
        Assert.False(start.IsPressed);
        // Ten more frames with the pointer up show that one release gives one click and is not
        // counted again.
        host.Run(10);
        Assert.Equal(["StartBtn"], clicks);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        Canvas canvas = Canvas("Layer");
        Button(canvas, "SongBtn", 100, 100, 200, 100, clicks);
        Button(canvas, "SettingBtn", 400, 100, 200, 100, clicks);
        // The drag covers 300 units in six frames, 50 per frame, and ends on the second button,
        // which spans x 400 to 600. A click needs the press and the release on the same button, so
        // neither name may appear.
        pointer.Down(2, 150, 150).DragTo(3, 8, 450, 150).Up(9, 450, 150);
        host.Run(12);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Sliding_off_a_held_button_drops_its_pressed_look_and_sliding_back_on_still_clicks()
    {
        Canvas canvas = Canvas("Layer");
        UiButton button = Button(canvas, "RetryBtn", 100, 100, 200, 100, clicks);
        UiImage image = button.GetComponent<UiImage>()!;
        // Each drag takes two frames, half the way per frame: x is 325 on frame 3, already past
        // the button's right edge at 300, then 500, 325 and 150 on frame 6. The checks below fall
        // on frames 2, 4 and 6, and the release on frame 8.
        pointer.Down(2, 150, 150).DragTo(3, 4, 500, 150).DragTo(5, 6, 150, 150).Up(8, 150, 150);
        host.Run(2);
        // DrawnColor is what the button makes of its white image while pressed. It must return to
        // white both when the pointer slides off and after the release.
        Assert.Equal(new Rgba(200, 200, 200), image.DrawnColor);
        host.Run(2);
        Assert.False(button.IsPressed);
        Assert.Equal(Rgba.White, image.DrawnColor);
        host.Run(2);
        Assert.True(button.IsPressed);
        host.Run(3);
        Assert.Equal(["RetryBtn"], clicks);
        Assert.Equal(Rgba.White, image.DrawnColor);
    }

    [Fact]
    public void A_full_screen_blocker_on_a_higher_canvas_swallows_the_click()
    {
        Canvas first = Canvas("FirstLayer", sortOrder: 0);
        Canvas third = Canvas("ThirdLayer", sortOrder: 2);
        Button(first, "StartBtn", 100, 100, 200, 100, clicks);
        // The image is fully transparent yet covers the whole 720 by 1560 layout. Being invisible
        // does not stop it from taking the pointer.
        UiImage blocker = Image(third, "Blocker", 0, 0, 720, 1560, Rgba.Clear);
        pointer.Down(2, 150, 150).Up(3, 150, 150).Down(6, 150, 150).Up(7, 150, 150);
        host.Run(4);
        Assert.Empty(clicks);
        Assert.Same(blocker, UiEventSystem.PointerTarget);
        // The first press and release ended on frame 3, so only the second pair, on frames 6 and
        // 7, can reach the button now that the blocker is inactive.
        blocker.GameObject.SetActive(false);
        host.Run(4);
        Assert.Equal(["StartBtn"], clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_wins_even_when_made_first()
    {
        // Both buttons have the same rectangle, so the sort order alone decides. If creation order
        // decided, the later canvas would win and the list would read "Bottom".
        Canvas top = Canvas("Top", sortOrder: 5);
        Canvas bottom = Canvas("Bottom", sortOrder: 1);
        Button(top, "Top", 100, 100, 200, 100, clicks);
        Button(bottom, "Bottom", 100, 100, 200, 100, clicks);
        pointer.Down(2, 150, 150).Up(3, 150, 150);
        host.Run(4);
        Assert.Equal(["Top"], clicks);
    }

    public static TheoryData<string, string> Overlaps => new()
    {
        // What lies over the lower button, and who gets the click.
        { "later sibling", "Upper" },
        { "inactive later sibling", "Lower" },
        { "later sibling that is not a raycast target", "Lower" },
        { "later sibling with a disabled image", "Lower" },
        { "plain child image inside the lower button", "Lower" },
        { "later sibling scaled to zero", "Lower" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void The_topmost_raycast_target_under_the_pointer_takes_the_press(string overlap, string expected)
    {
        Canvas canvas = Canvas("Layer");
        UiButton lower = Button(canvas, "Lower", 100, 100, 200, 100, clicks);
        if (overlap == "plain child image inside the lower button")
        {
            // The icon covers canvas 120 to 180 both ways, so the pointer at (150, 150) is on it.
            // It has no button of its own, and the press must still reach the button that is its
            // parent.
            Image(lower, "Icon", 20, 20, 60, 60);
        }
        else
        {
            UiButton upper = Button(canvas, "Upper", 120, 120, 100, 60, clicks);
            // "later sibling" matches no case on purpose of the data: the upper button stays as
            // built, covers the pointer and wins. Each case below takes away one condition for
            // being hit, so the press falls through to the lower button.
            switch (overlap)
            {
                case "inactive later sibling":
                    upper.GameObject.SetActive(false);
                    break;
                case "later sibling that is not a raycast target":
                    upper.GetComponent<UiImage>()!.RaycastTarget = false;
                    break;
                case "later sibling with a disabled image":
                    upper.GetComponent<UiImage>()!.Enabled = false;
                    break;
                case "later sibling scaled to zero":
                    upper.Transform.LocalScale = Vector3.Zero;
                    break;
            }
        }
        pointer.Down(2, 150, 150).Up(3, 150, 150);
        host.Run(4);
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_never_clicks_and_still_blocks_what_is_behind_it()
    {
        Canvas canvas = Canvas("Layer");
        Button(canvas, "Behind", 100, 100, 200, 100, clicks);
        UiButton locked = Button(canvas, "Locked", 100, 100, 200, 100, clicks);
        // The locked button still takes the pointer, which is why "Behind" stays unclicked, but it
        // raises no click, not even through a direct call to Click below. Its image is drawn grey
        // and half transparent.
        locked.Interactable = false;
        pointer.Down(2, 150, 150).Up(3, 150, 150);
        host.Run(4);
        Assert.Empty(clicks);
        Assert.Equal(new Rgba(200, 200, 200, 128), locked.GetComponent<UiImage>()!.DrawnColor);
        locked.Click();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_reported_and_the_other_handlers_of_later_clicks_still_run()
    {
        Canvas canvas = Canvas("Layer");
        UiButton button = Button(canvas, "Broken", 100, 100, 200, 100, clicks);
        // Button subscribed the handler that records the name first, so each click records and
        // then throws. Two names and two reported errors show that the exception neither stops the
        // loop nor disables the button for the next click.
        button.OnClick += () => throw new InvalidOperationException("boom");
        pointer.Down(2, 150, 150).Up(3, 150, 150).Down(5, 150, 150).Up(6, 150, 150);
        host.Run(7);
        Assert.Equal(["Broken", "Broken"], clicks);
        Assert.Equal(2, Errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pointer_positions_convert_from_view_pixels_at_any_view_size()
    {
        // The script converts canvas points to view pixels when a frame is played, so the size has
        // to be set before the frames run.
        Input.ViewSize = new Vector2(360, 780);
        Canvas canvas = Canvas("Layer");
        Button(canvas, "StartBtn", 100, 1300, 200, 100, clicks);
        // Canvas (150, 1350) is view pixel (75, 105) in a half-size view.
        pointer.Down(2, 150, 1350).Up(3, 150, 1350);
        host.Run(4);
        Assert.Equal(["StartBtn"], clicks);
        Assert.Equal(new Vector2(150, 1350), Beatweight.Engine.Canvas.ViewToCanvas(new Vector2(75, 105)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_landscape_view_keeps_the_layout_in_a_column_in_its_middle(float width, float height)
    {
        Input.ViewSize = new Vector2(width, height);
        // The layout keeps its proportions and fills the height. At 1280 by 720 the column is 720
        // * 720 / 1560 = 332.3 pixels wide, which leaves (1280 - 332.3) / 2 = 473.8 on each side.
        float column = height * Beatweight.Engine.Canvas.ReferenceWidth / Beatweight.Engine.Canvas.ReferenceHeight;
        Assert.Equal((width - column) / 2f, Beatweight.Engine.Canvas.ViewOffsetX, 0.01f);
        // The middle of the view has to be the middle of the 720 by 1560 layout, whatever the
        // width.
        Assert.True(Vector2.Distance(new Vector2(360, 780), Beatweight.Engine.Canvas.ViewToCanvas(new Vector2(width / 2f, height / 2f))) < 0.01f);
        Canvas canvas = Canvas("Layer");
        Button(canvas, "StartBtn", 100, 1300, 200, 100, clicks);
        // The view's left edge lies left of the column: nothing of the layout is there.
        Assert.True(Beatweight.Engine.Canvas.ViewToCanvas(Vector2.Zero).X < 0f);
        pointer.Down(2, 150, 1350).Up(3, 150, 1350);
        host.Run(4);
        Assert.Equal(["StartBtn"], clicks);
    }

    [Fact]
    public void A_button_shown_by_the_previous_click_does_not_take_the_same_release()
    {
        Canvas canvas = Canvas("Layer");
        UiButton open = Button(canvas, "SettingBtn", 100, 100, 200, 100, clicks);
        UiButton close = Button(canvas, "CloseBtn", 100, 100, 200, 100, clicks);
        close.GameObject.SetActive(false);
        // Both buttons share one rectangle and "CloseBtn" is the later sibling, so from frame 3 on
        // it lies on top, right under the pointer. The release that opened it must not be handed
        // on to it, nor may the idle frames that follow click it.
        open.OnClick += () => close.GameObject.SetActive(true);
        pointer.Down(2, 150, 150).Up(3, 150, 150);
        host.Run(6);
        Assert.Equal(["SettingBtn"], clicks);
    }

    // ---- the scrolling list ----

    [Fact]
    public void Dragging_the_list_scrolls_it_with_the_finger_and_the_row_under_the_finger_does_not_click()
    {
        (UiScrollList list, List<UiButton> _) = SongList(rows: 10);
        // Viewport is 600 high, rows 150 each: 1500 of content, 900 to scroll.
        pointer.Down(2, 360, 520).DragTo(3, 12, 360, 820).Up(13, 360, 820);
        // By frame 12 the pointer has risen 300 units in ten steps of 30, and the offset matches
        // the full distance: the movement that turned the press into a drag is not lost.
        host.Run(12);
        Assert.True(list.IsDragging);
        Assert.Equal(300f, list.ScrollOffset, 0.5f);
        host.Run(1);
        Assert.False(list.IsDragging);
        Assert.Empty(clicks);
        Assert.True(list.Velocity > 0f, "a flick glides on");
        float released = list.ScrollOffset;
        host.Run(5);
        Assert.True(list.ScrollOffset > released, "the glide carries the list further");
        // Six hundred steps of a sixtieth are ten seconds, enough for the glide to die out. The
        // velocity must then be exactly zero, not merely small.
        host.Run(600);
        Assert.Equal(0f, list.Velocity);
        Assert.InRange(list.ScrollOffset, released, list.MaxScrollOffset);
    }

    [Fact]
    public void The_list_never_scrolls_past_either_end()
    {
        (UiScrollList list, List<UiButton> _) = SongList(rows: 10);
        // Read before a frame has run, so the list has to know its 10 * 150 - 600 = 900 units of
        // travel without waiting for one.
        Assert.Equal(900f, list.MaxScrollOffset, 0.01f);
        // The first drag rises 930 units and the second falls 1000, both more than the 900
        // available, so each end is overrun. Both also leave the viewport, which spans y 500 to
        // 1100, and must go on scrolling there.
        pointer.Down(2, 360, 520).DragTo(3, 6, 360, 1450).Up(7, 360, 1450)
            .Down(40, 360, 1000).DragTo(41, 44, 360, 0).Up(45, 360, 0);
        host.Run(20);
        Assert.Equal(900f, list.ScrollOffset, 0.01f);
        // This ends on frame 50, after the second drag and its release on frame 45. The hundred
        // frames after it would show any glide or rebound past the start.
        host.Run(30);
        Assert.Equal(0f, list.ScrollOffset, 0.01f);
        host.Run(100);
        Assert.Equal(0f, list.ScrollOffset, 0.01f);
    }

    [Fact]
    public void A_tap_on_a_row_clicks_that_row_and_scrolls_nothing()
    {
        (UiScrollList list, List<UiButton> _) = SongList(rows: 10);
        // The second row spans canvas y 950 down to 800, just below the first at the viewport's top (1100).
        pointer.Down(2, 360, 900).DragTo(3, 4, 365, 905).Up(5, 365, 905);
        // The finger wanders 5 units along both axes, about 7 in all, which must still count as a
        // tap: the row clicks and the offset stays exactly zero.
        host.Run(6);
        Assert.Equal(["Row1"], clicks);
        Assert.Equal(0f, list.ScrollOffset);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_viewport_is_clipped_from_the_pointer()
    {
        (UiScrollList list, List<UiButton> rows) = SongList(rows: 10);
        // Setting the offset moves the rows when a frame runs, hence the two frames before the
        // row's rectangle is checked. The press is then scripted for frame 3, the next one.
        list.ScrollOffset = 200;
        host.Run(2);
        // Row 0 now spans 1300 to 1150: above the viewport's top at 1100, behind the list's header.
        Assert.True(rows[0].GetComponent<RectTransform>()!.ContainsCanvasPoint(new Vector2(360, 1200)));
        // The point lies on both Row 0 and the header. The scroll view is the later sibling and
        // would win, so the header gets the click only because the mask also clips hit testing.
        pointer.Down(3, 360, 1200).Up(4, 360, 1200);
        host.Run(3);
        Assert.Equal(["Header"], clicks);
    }

    [Fact]
    public void The_mouse_wheel_over_the_list_scrolls_it_a_step_per_notch()
    {
        (UiScrollList list, List<UiButton> _) = SongList(rows: 10);
        // Negative notches move down the list. The third turn is at y 1400, outside the viewport,
        // so it must change nothing; each check runs one frame beyond its turn to show that a
        // notch is applied once.
        pointer.Wheel(2, 360, 800, -2f).Wheel(4, 360, 800, 1f).Wheel(6, 100, 1400, -3f);
        host.Run(3);
        Assert.Equal(2 * list.WheelStep, list.ScrollOffset, 0.01f);
        host.Run(2);
        Assert.Equal(list.WheelStep, list.ScrollOffset, 0.01f);
        host.Run(2);
        Assert.Equal(list.WheelStep, list.ScrollOffset, 0.01f);
    }

    [Fact]
    public void Rows_added_while_the_list_is_open_are_stacked_and_reachable_by_scrolling()
    {
        (UiScrollList list, List<UiButton> _) = SongList(rows: 2);
        host.Run(2);
        Assert.Equal(0f, list.MaxScrollOffset);
        RectTransform content = list.Content!;
        // Eight rows make 1200 units of content in a 600-high viewport, so the range grows from 0
        // to 600 after one frame.
        for (int i = 2; i < 8; i++)
            Row(content, i);
        host.Run(1);
        Assert.Equal(600f, list.MaxScrollOffset, 0.01f);
        list.NormalizedPosition = 1f;
        host.Run(1);
        UiRect last = content.Transform.GetChild(7).GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // Scrolled fully down, the eighth row's lower edge sits on the viewport's bottom at y 500.
        Assert.Equal(500f, last.Y, 0.01f);
    }

    [Fact]
    public void Laying_out_hit_testing_and_dragging_a_list_allocate_nothing_per_frame()
    {
        (UiScrollList list, List<UiButton> _) = SongList(rows: 30);
        pointer.Down(2, 360, 520).DragTo(3, 200, 360, 1090).Up(201, 360, 1090)
            .Down(220, 360, 700).DragTo(221, 300, 360, 690).Up(301, 360, 690);
        // Warm-up: one-time allocations of the first frames should be over before counting starts.
        // The script is already complete, so growth of its step list is not counted either.
        host.Run(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Plays frames 41 to 300: the rest of the first drag, its release on frame 201, the glide,
        // and a slow second drag of 10 units. The counter is a running total for this thread, so
        // the difference belongs to these frames.
        host.Run(260);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(list.ScrollOffset > 0f);
    }

    // A song list like the game's: a header button at the top, then a 600-high viewport with a mask
    // from canvas y 500 to 1100, its content stacking 150-high rows.
    private (UiScrollList List, List<UiButton> Rows) SongList(int rows)
    {
        Canvas canvas = Canvas("SecondLayer", sortOrder: 1);
        // Made before the scroll view so that it lies behind it; the clipping test depends on this
        // order.
        Button(canvas, "Header", 0, 1100, 720, 300, clicks);
        RectTransform scroll = Box(canvas, "Scroll View", 0, 500, 720, 600);
        // The list is given no reference to its viewport or content, which are created only
        // afterwards, so it has to find them among the objects below it.
        UiScrollList list = scroll.GameObject.AddComponent<UiScrollList>();
        RectTransform viewport = new GameObject("Viewport", scroll.Transform).AddComponent<RectTransform>();
        viewport.Stretch();
        viewport.GameObject.AddComponent<UiMask>();
        viewport.GameObject.AddComponent<UiImage>().Color = Rgba.Clear;
        RectTransform content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Anchored to the viewport's top edge over its full width, with the pivot on that edge, so
        // the content hangs from the top and grows downwards as FitContent sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        UiLayoutGroup layout = content.GameObject.AddComponent<UiLayoutGroup>();
        layout.FitContent = true;
        layout.StretchChildren = true;
        var buttons = new List<UiButton>();
        for (int i = 0; i < rows; i++)
            buttons.Add(Row(content, i));
        return (list, buttons);
    }

    private UiButton Row(RectTransform content, int index)
    {
        RectTransform row = new GameObject("Row" + index, content.Transform).AddComponent<RectTransform>();
        // Only the height counts here. The width of zero is widened by the layout group's
        // StretchChildren.
        row.SizeDelta = new Vector2(0, 150);
        row.GameObject.AddComponent<UiImage>();
        UiButton button = row.GameObject.AddComponent<UiButton>();
        string name = row.GameObject.Name;
        button.OnClick += () => clicks.Add(name);
        return button;
    }
}
