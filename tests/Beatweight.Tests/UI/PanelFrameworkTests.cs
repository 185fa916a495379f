/*
 * Exercises the life of a panel in UIPanelManager: preparing, opening, closing, disposing, and
 * failing at each stage of being built. Most tests first write configuration records of panel
 * name, layer number, logic class name and template path, then call the manager. The logic and
 * view classes registered here append every step to the shared RecordingScreens.Calls, so the
 * order of construction can be compared as a list of strings. Failures are read from Errors in the
 * same way. The last test loads the packaged configuration instead of written records.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class PanelFrameworkTests : EngineTest
{
    /// <summary>
    /// Inside this class the name Screen means this template path, not the static class that holds
    /// the full screen and quit state.
    /// </summary>
    private const string Screen = "Prefabs/Test/Screen";
    private readonly ContentFixture content;
    private readonly UiRig rig;

    public PanelFrameworkTests()
    {
        content = new ContentFixture(DataDir);
        // The file carries the .json ending, while records name the template without it.
        content.Write(Screen + ".json", ContentFixture.ScreenTemplate);
        rig = new UiRig();
        // After the rig, whose start-up registers the real screens under the same names.
        RecordingScreens.Install();
    }

    /// <summary>
    /// One static list serves the whole class, so a test clears it before the phase it wants to
    /// look at alone.
    /// </summary>
    private static List<string> Calls => RecordingScreens.Calls;

    [Fact]
    public void A_first_opening_builds_the_screen_in_order_and_a_second_only_refreshes_it()
    {
        content.Config(("GamePanel", 0, "GameLogic", Screen));

        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);

        // The logic is made and awakened before its view exists, so OnAwaken in a logic cannot
        // rely on the view. The view awakens with its object already under the layer and already
        // named "Screen", without a copy suffix. "stored" is False only while the first opening is
        // still running.
        Assert.Equal(
        [
            "logic made", "SetLogicBtnType", "logic OnAwaken", "view made", "view OnAwaken under FirstLayer as Screen",
            "RegisterPanel, view kept", "logic OpenPanel, stored False", "view OnOpenPanel",
        ], Calls);
        Assert.True(UIPanelManager.Instance.IsCreated(PanelType.GamePanel));
        Assert.Empty(Errors);

        Calls.Clear();
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        // A second opening skips the whole construction: only the two open calls repeat, and
        // "stored" is now True.
        Assert.Equal(["logic OpenPanel, stored True", "view OnOpenPanel"], Calls);
    }

    [Fact]
    public void A_prepared_screen_is_built_hidden_without_opening_and_its_first_opening_only_shows_it()
    {
        content.Config(("GamePanel", 0, "GameLogic", Screen));

        UIPanelManager.Instance.PreparePanel(PanelType.GamePanel);

        // The same steps as a first opening, but without its last two, the open calls on logic and
        // view.
        Assert.Equal(
        [
            "logic made", "SetLogicBtnType", "logic OnAwaken", "view made", "view OnAwaken under FirstLayer as Screen",
            "RegisterPanel, view kept",
        ], Calls);
        // A prepared panel does not count as open, so it must not become the top panel.
        Assert.Null(UIPanelManager.Instance.TopPanel());
        Calls.Clear();
        UIPanelManager.Instance.PreparePanel(PanelType.GamePanel);
        // Preparing again does nothing, so callers may ask more than once.
        Assert.Empty(Calls);

        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        // "stored True" although this is the first opening, because the preparation already stored
        // the panel.
        Assert.Equal(["logic OpenPanel, stored True", "view OnOpenPanel"], Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_logic_registers_its_group_so_a_press_of_its_screen_reaches_it()
    {
        content.Config(("GamePanel", 0, "GameLogic", Screen));
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        Calls.Clear();

        // The press goes through EventCallBack, not to the logic directly, so it arrives only if
        // the logic registered its button group while it was built. The button is recorded by its
        // number, 103.
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.GamePanel_StartBtn);

        Assert.Equal(["pressed 103"], Calls);
    }

    [Fact]
    public void A_screen_template_lands_under_its_layer_at_zero_with_the_canvas_size_whatever_its_authored_size()
    {
        // Layers count from 0 in the records: 0 is FirstLayer, 1 SecondLayer and 2 ThirdLayer.
        content.Config(("GamePanel", 0, "GameLogic", Screen), ("SongPanel", 1, "SongLogic", Screen));
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);

        GameObject song = GameCommons.SecondLayer.GetChild(GameCommons.SecondLayer.ChildCount - 1).GameObject;
        Assert.Equal("Screen", song.Name);
        RectTransform rect = song.GetComponent<RectTransform>()!;
        Assert.Equal(Vector3.Zero, song.Transform.LocalPosition);
        Assert.Equal(Vector3.One, song.Transform.LocalScale);
        Assert.Equal(new Vector2(720f, 1560f), rect.Size);
        Assert.Equal(1, GameCommons.FirstLayer.ChildCount);
    }

    [Fact]
    public void Of_two_records_for_one_screen_the_later_is_used()
    {
        // The earlier record names another layer and a template that does not exist. Had it been
        // used, the view would not have awakened under SecondLayer, and the missing template would
        // have left messages in Errors.
        content.Config(("GamePanel", 2, "GameLogic", "Prefabs/Test/Nowhere"), ("GamePanel", 1, "GameLogic", Screen));

        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);

        Assert.Contains("view OnAwaken under SecondLayer as Screen", Calls);
        Assert.Equal(0, GameCommons.ThirdLayer.ChildCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_closed_screen_is_parked_and_reopens_active_at_local_zero()
    {
        content.Config(("GamePanel", 0, "GameLogic", Screen));
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        GameObject screen = GameCommons.FirstLayer.GetChild(0).GameObject;
        // Moves the screen off its place, so the zero found after reopening proves a reset and not
        // an untouched value.
        screen.Transform.LocalPosition = new Vector3(12f, -40f, 0f);

        UIPanelManager.Instance.ClosePanel(PanelType.GamePanel);
        Assert.False(screen.ActiveSelf);
        // Closing both deactivates the object and moves it to HidePos in world space, but keeps it
        // alive for the next opening.
        Assert.Equal(Common.HidePos, screen.Transform.Position);
        Assert.False(screen.IsDestroyed);

        Calls.Clear();
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        Assert.True(screen.ActiveSelf);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
        Assert.Equal(["logic OpenPanel, stored True", "view OnOpenPanel"], Calls);
        // Still one child: reopening used the parked object and made no second copy.
        Assert.Equal(1, GameCommons.FirstLayer.ChildCount);
    }

    [Fact]
    public void Closing_a_screen_never_opened_is_reported_by_name()
    {
        content.Config(("SettingPanel", 1, "SettingLogic", Screen));

        // The panel has a record but was never built. Closing looks among the built panels, so the
        // record does not help.
        UIPanelManager.Instance.ClosePanel(PanelType.SettingPanel);

        // The name follows the message without a space; code that searches the log must expect
        // them run together.
        Assert.Equal(["the Panel type is not in dic" + "SettingPanel"], Errors);
    }

    /// <summary>
    /// Each case holds a label for the failure text, the records to write and the exact messages in
    /// order. The first case has a record, but for another panel than the one opened. In the last,
    /// SettingPanel is a view's name, so it is refused as a logic with the same message as an
    /// unknown name.
    /// </summary>
    public static TheoryData<string, (string, int, string, string)[], string[]> Failures => new()
    {
        {
            "no record",
            [("GamePanel", 0, "GameLogic", Screen)],
            ["the config is not in dic", "the panel type is not existCelebratePanel"]
        },
        {
            "a logic class nobody knows",
            [("CelebratePanel", 0, "CheerLogic", Screen)],
            ["the logicType is null or is not the subClass of baselogic"]
        },
        {
            "a view class named as the logic",
            [("CelebratePanel", 0, "SettingPanel", Screen)],
            ["the logicType is null or is not the subClass of baselogic"]
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_screen_that_cannot_be_made_is_reported_and_nothing_is_built(string why, (string, int, string, string)[] records, string[] errors)
    {
        content.Config(records);

        UIPanelManager.Instance.OpenPanel(PanelType.CelebratePanel);

        // Compares content, count and order, so an extra message fails the test as well. The label
        // tells which case it was.
        Assert.True(errors.SequenceEqual(Errors), why + ": " + string.Join(" | ", Errors));
        Assert.False(UIPanelManager.Instance.IsCreated(PanelType.CelebratePanel));
        Assert.Equal(0, GameCommons.FirstLayer.ChildCount);
    }

    [Fact]
    public void A_logic_without_a_view_class_is_kept_without_a_view_and_never_opened()
    {
        content.Config(("DiedPanel", 1, "DiedLogic", Screen));
        // The view class is looked up by the panel's own name, apart from the logic class named in
        // the record. Removing it leaves the logic to be built alone.
        UiClassRegistry.Unregister("DiedPanel");

        UIPanelManager.Instance.OpenPanel(PanelType.DiedPanel);

        Assert.Equal(["the panelType is null or the panelType is subClass of BasePanel" + "DiedPanel"], Errors);
        Assert.Equal(["logic made", "SetLogicBtnType", "logic OnAwaken"], Calls);
        // The panel counts as created even without a view, so IsCreated does not promise that
        // there is something to show.
        Assert.True(UIPanelManager.Instance.IsCreated(PanelType.DiedPanel));
        // Later requests reach the logic and find no view to show or hide: nothing breaks.
        UIPanelManager.Instance.OpenPanel(PanelType.DiedPanel);
        UIPanelManager.Instance.ClosePanel(PanelType.DiedPanel);
    }

    /// <summary>
    /// Only layers 0 to 2 exist. Layer 7 gives just the "panel is null" message, while a missing
    /// template is reported by the loader and its caller first and then by the same final message.
    /// </summary>
    [Theory]
    [InlineData("a missing template", 0, "Prefabs/Test/Nowhere", new[] { "template not found: Prefabs/Test/Nowhere", "the path obj is null, check the pathPrefabs/Test/Nowhere", "the panel is nullGamePanel" })]
    [InlineData("a layer outside the three", 7, Screen, new[] { "the panel is nullGamePanel" })]
    public void A_view_without_a_template_still_lets_the_logic_register_and_open(string why, int layer, string template, string[] errors)
    {
        content.Config(("GamePanel", layer, "GameLogic", template));

        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        rig.Step();

        Assert.True(errors.SequenceEqual(Errors), why + ": " + string.Join(" | ", Errors));
        // Against a normal first opening only "view OnAwaken" is missing. The view object is made,
        // kept and opened without a game object, so a view's open code may run without ever having
        // awakened.
        Assert.Equal(["logic made", "SetLogicBtnType", "logic OnAwaken", "view made", "RegisterPanel, view kept", "logic OpenPanel, stored False", "view OnOpenPanel"], Calls);
        Assert.Equal(0, GameCommons.FirstLayer.ChildCount + GameCommons.SecondLayer.ChildCount + GameCommons.ThirdLayer.ChildCount);
        // Closing and reopening must also get through without a game object; an exception here
        // would fail the test.
        UIPanelManager.Instance.ClosePanel(PanelType.GamePanel);
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
    }

    [Fact]
    public void Disposal_destroys_every_screen_at_once_and_drops_its_button_group()
    {
        content.Config(("GamePanel", 0, "GameLogic", Screen));
        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        // The reference is taken before disposal, since the layer can no longer be asked for the
        // object afterwards.
        GameObject screen = GameCommons.FirstLayer.GetChild(0).GameObject;

        UIPanelManager.Instance.Dispose();

        // No frame is stepped in between: disposal destroys at once, unlike
        // TemplateCopy.ClearAllChild, which leaves it to the end of the frame.
        Assert.True(screen.IsDestroyed);
        Assert.False(UIPanelManager.Instance.IsCreated(PanelType.GamePanel));
        // The press now finds no group and is reported, which shows that disposal also removed the
        // registration in EventCallBack.
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.GamePanel_StartBtn);
        Assert.Contains("the panelBtnType is none" + "GamePanel_StartBtn", Errors);
    }

    [Fact]
    public void Opening_and_closing_go_into_the_trace_with_the_screen_name()
    {
        var trace = new StringWriter();
        // Trace is static and writes to this writer until it is closed, so it must be opened
        // before the panel calls and closed before the lines are read.
        Trace.Open(trace);
        content.Config(("GamePanel", 0, "GameLogic", Screen));

        UIPanelManager.Instance.OpenPanel(PanelType.GamePanel);
        UIPanelManager.Instance.ClosePanel(PanelType.GamePanel);
        Trace.Close();

        string[] lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Matches a piece of the raw line, so the order of the fields and the lack of spaces
        // between them count too.
        Assert.Contains(lines, l => l.Contains("\"event\":\"panel\",\"action\":\"open\",\"panel\":\"GamePanel\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"event\":\"panel\",\"action\":\"close\",\"panel\":\"GamePanel\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_screen_of_the_packaged_configuration_is_listed_and_those_over_the_home_screen_lie_above_it()
    {
        // Points storage at the repository's own assets, so this test depends on the shipped
        // configuration and fails when a panel there changes its logic class or layer.
        Storage.Configure(DataDir, RepoPaths.Assets);
        PanelConfigAsset asset = PanelConfigAsset.Load(PanelConfigAsset.AssetPath)!;

        (PanelType, string)[] expected =
        [
            (PanelType.GamePanel, "GameLogic"), (PanelType.CelebratePanel, "CelebrateLogic"), (PanelType.SongPanel, "SongLogic"),
            (PanelType.SettingPanel, "SettingLogic"), (PanelType.DiedPanel, "DiedLogic"), (PanelType.TipPanel, "TipLogic"),
        ];
        foreach ((PanelType type, string logic) in expected)
            Assert.Equal(logic, asset.GetPanelConfigByType(type)!.LogicType);
        PanelLayer home = asset.panelDic[PanelType.GamePanel].panelLayer;
        // Strictly greater: a panel sharing the home screen's layer would fail. CelebratePanel has
        // its logic class checked above but is not held to this rule.
        foreach (PanelType over in new[] { PanelType.SongPanel, PanelType.SettingPanel, PanelType.DiedPanel, PanelType.TipPanel })
            Assert.True(asset.panelDic[over].panelLayer > home, over + " does not lie above the home screen");
        Assert.Empty(Errors);
    }
}
