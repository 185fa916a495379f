/*
 * Checks where anchors, pivot, position, size delta, scale and rotation put an element on the 720
 * by 1560 reference canvas, whose origin is at the bottom left with y pointing up. The tests build
 * a few objects under a canvas, set their RectTransform values and compare CanvasRect, the drawn
 * bounds, and Size, the unscaled size. Both follow a change at once, with no frame in between.
 * Only the layout group needs a frame step before its rows and content have their final places.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using static Beatweight.Tests.Engine.UiTestKit;

namespace Beatweight.Tests.Engine;

public sealed class UiLayoutTests : EngineTest
{
    /// <summary>
    /// Size is the anchor span times the parent's size plus the size delta. The pivot point is the
    /// matching point of the anchor span plus the anchored position, and the lower-left corner lies
    /// pivot times size before it. For the bottom strip: width 720 - 40 = 680, pivot point (360,
    /// 10), corner x 360 - 340 = 20.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta, expected rectangle on the canvas
        { "centred box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(260, 730, 200, 100) },
        { "centred box moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-60, 40), new(200, 100), new(200, 770, 200, 100) },
        { "top-left corner badge", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(80, 40), new(20, 1490, 80, 40) },
        { "bottom strip", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 120), new(20, 10, 680, 120) },
        { "full screen less margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new(50, 100, 620, 1360) },
        { "pivot at the right edge", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(100, 100), new(620, 730, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_delta_place_an_element_on_the_reference_canvas(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRect expected)
    {
        Canvas canvas = Canvas("Layer");
        RectTransform rect = new GameObject(name, canvas.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        AssertRect(expected, rect.CanvasRect);
        Assert.Equal(expected.Size, rect.Size);
    }

    [Fact]
    public void A_child_lays_out_inside_its_parent_not_the_canvas()
    {
        Canvas canvas = Canvas("Layer");
        RectTransform panel = Box(canvas, "Panel", 100, 200, 400, 300);
        RectTransform child = new GameObject("Close", panel.Transform).AddComponent<RectTransform>();
        // With anchors and pivot all at the top right, the child's corner sits on the panel's
        // corner at (500, 500), and 50 off each way gives (450, 450).
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.One;
        child.SizeDelta = new Vector2(50, 50);
        AssertRect(new UiRect(450, 450, 50, 50), child.CanvasRect);
    }

    [Fact]
    public void The_anchored_position_is_the_local_position_so_moving_the_transform_moves_the_element()
    {
        Canvas canvas = Canvas("Layer");
        RectTransform hand = Box(canvas, "Handle", 100, 100, 50, 50);
        // The position is written through the transform here and through the RectTransform further
        // down, so each must show what the other was given.
        hand.Transform.LocalPosition = new Vector3(180, 100, 0);
        Assert.Equal(new Vector2(180, 100), hand.AnchoredPosition);
        AssertRect(new UiRect(180, 100, 50, 50), hand.CanvasRect);
        hand.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(Vector3.Zero, hand.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_of_an_element_and_of_its_parents_applies_about_each_pivot()
    {
        Canvas canvas = Canvas("Layer");
        // A dialog centred at (360, 780), 400 wide, its pivot at the centre.
        RectTransform dialog = new GameObject("Dialog", canvas.Transform).AddComponent<RectTransform>();
        dialog.SizeDelta = new Vector2(400, 400);
        RectTransform button = Box(dialog, "Ok", 0, 0, 100, 50);
        // Unscaled, the dialog's lower-left corner is (160, 580), 200 from the pivot on both axes.
        // Half of that leaves it 100 away, at (260, 680), and the button in that corner goes with
        // it.
        dialog.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new UiRect(260, 680, 200, 200), dialog.CanvasRect);
        // The button in the dialog's lower-left corner shrinks towards the dialog's centre.
        AssertRect(new UiRect(260, 680, 50, 25), button.CanvasRect);
        // The scales multiply: 0.5 from the dialog times 2 here is 1, so the button is drawn at
        // its own 100 by 50.
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The button's own pivot is its lower-left corner: it grows up and to the right from there.
        AssertRect(new UiRect(260, 680, 100, 50), button.CanvasRect);
        // Size leaves out scale altogether, both the element's own and its parent's.
        Assert.Equal(new Vector2(100, 50), button.Size);
    }

    [Fact]
    public void A_pop_in_at_scale_zero_has_no_area_and_the_unscaled_size_stays()
    {
        Canvas canvas = Canvas("Layer");
        RectTransform tip = new GameObject("TipImage", canvas.Transform).AddComponent<RectTransform>();
        tip.SizeDelta = new Vector2(300, 120);
        // Everything collapses onto the pivot, which sits at the canvas centre because new
        // elements are anchored and pivoted at the centre.
        tip.Transform.LocalScale = Vector3.Zero;
        UiRect drawn = tip.CanvasRect;
        Assert.Equal(0f, drawn.Width);
        Assert.Equal(new Vector2(360, 780), drawn.Center);
        // Even the very point it has collapsed to counts as outside, so an element at scale zero
        // cannot catch the pointer.
        Assert.False(tip.ContainsCanvasPoint(new Vector2(360, 780)));
        Assert.Equal(new Vector2(300, 120), tip.Size);
    }

    [Fact]
    public void A_quarter_turn_about_the_pivot_swaps_the_drawn_width_and_height()
    {
        Canvas canvas = Canvas("Layer");
        RectTransform circle = new GameObject("Circle", canvas.Transform).AddComponent<RectTransform>();
        circle.SizeDelta = new Vector2(200, 100);
        // The turned box covers x 310 to 410 and y 680 to 880. The two points tell it from the
        // unturned one: (360, 870) lies only in the turned box and (450, 780) only in the unturned
        // one.
        circle.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new UiRect(310, 680, 100, 200), circle.CanvasRect);
        Assert.True(circle.ContainsCanvasPoint(new Vector2(360, 870)));
        Assert.False(circle.ContainsCanvasPoint(new Vector2(450, 780)));
    }

    [Fact]
    public void Set_size_keeps_stretched_anchors_and_makes_the_size_exact()
    {
        Canvas canvas = Canvas("Layer");
        RectTransform panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        panel.Stretch();
        // On stretched anchors the size delta is the difference from the parent, so an exact size
        // has to be converted. Here the difference is zero; for 600 by 1000 it is (-120, -560),
        // which leaves margins of 60 and 280 around the centred panel.
        panel.SetSize(new Vector2(720, 1560));
        Assert.Equal(new Vector2(720, 1560), panel.Size);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        panel.SetSize(new Vector2(600, 1000));
        AssertRect(new UiRect(60, 280, 600, 1000), panel.CanvasRect);
    }

    [Fact]
    public void A_canvas_covers_the_reference_canvas_whatever_its_own_rectangle_says()
    {
        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>().Stretch();
        var layer = new GameObject("FirstLayer", root.Transform);
        RectTransform rect = layer.AddComponent<RectTransform>();
        // A size that is plainly wrong for a layer, so the test fails if the canvas component does
        // not override it.
        rect.SizeDelta = new Vector2(10, 10);
        layer.AddComponent<Canvas>();
        Assert.Equal(new Vector2(720, 1560), rect.Rect.Size);
        AssertRect(new UiRect(0, 0, 720, 1560), rect.CanvasRect);
    }

    [Fact]
    public void A_vertical_layout_stacks_active_rows_from_the_top_and_its_content_fits_them()
    {
        Canvas canvas = Canvas("Layer");
        RectTransform content = new GameObject("Content", canvas.Transform).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        UiLayoutGroup layout = content.GameObject.AddComponent<UiLayoutGroup>();
        layout.Spacing = 10;
        // Y is the space below the rows and W the space above them: the content is 20 + 450 + 20 +
        // 5 = 495 high, and the first row starts 20 under its top.
        layout.Padding = new Vector4(0, 5, 0, 20);
        layout.FitContent = true;
        layout.StretchChildren = true;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            RectTransform row = new GameObject("SongItem", content.Transform).AddComponent<RectTransform>();
            row.SizeDelta = new Vector2(100, 150);
            rows.Add(row);
        }
        // An inactive row takes up neither height nor spacing, which leaves three rows and two
        // gaps, and rows[2] moves up into its place.
        rows[1].GameObject.SetActive(false);
        // The layout group places rows and fits the content during a frame, so the rectangles
        // below are not valid before this step.
        new Frames().Step();

        Assert.Equal(20 + (3 * 150) + (2 * 10) + 5, content.Size.Y);
        AssertRect(new UiRect(0, 1560 - 20 - 150, 720, 150), rows[0].CanvasRect);
        AssertRect(new UiRect(0, 1560 - 20 - 150 - 10 - 150, 720, 150), rows[2].CanvasRect);
        AssertRect(new UiRect(0, 1560 - 20 - 450 - 20, 720, 150), rows[3].CanvasRect);
    }

    /// <summary>
    /// Compares with a small tolerance because scaling and rotation leave rounding errors in the
    /// floats. A NaN in any field fails, since it never compares as less than the tolerance.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        const float tolerance = 0.01f;
        bool close = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
