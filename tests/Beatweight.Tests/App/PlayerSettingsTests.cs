/*
 * Changes the player's settings through the PlayerSettings setters and through the settings
 * screen's buttons, then checks the live values, the JSON file and what a restart reads back.
 * Restart imitates a new process: it resets the world, builds the configuration again from the
 * given arguments and the player's file, and loads it. A test that needs a prepared file must
 * write it before Restart, because that is where it is read. The two screen tests work on a UiRig
 * instead and send their presses through EventCallBack.
 */
using System.Text.Json.Nodes;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;

namespace Beatweight.Tests.App;

/// <summary>The player's settings: changed on the settings screen, at once, and still there after a restart.</summary>
public sealed class PlayerSettingsTests : EngineTest
{
    private string ConfigRoot => Path.Combine(DataDir, "config");

    /// <summary>
    /// Has to agree with the path the game derives from ConfigHome, since the tests both plant
    /// files here and read back what the game wrote.
    /// </summary>
    private string UserFile => Path.Combine(ConfigRoot, "beatweight", "settings.json");

    // A start of the game as far as the settings go: every source read again, the player's file included.
    private void Restart(params string[] args)
    {
        // The order matters: the listener is added after the reset and before the settings are
        // built, so warnings about bad values reach LogLines, and ConfigHome is set before
        // anything asks for the player's file.
        World.Reset();
        Log.AddListener((level, text) => LogLines.Add((level, text)));
        UserSettingsFile.ConfigHome = ConfigRoot;
        var problems = new List<string>();
        GameSettings.Use(GameApp.BuildSettings(CommandLine.Parse(args), problems));
        // BuildSettings only collects its problems in the list; logging them here is what makes
        // them visible to the tests as Errors.
        foreach (string problem in problems)
            Log.Error(problem);
        GameSettings.UserFile = UserSettingsFile.DefaultPath();
        PlayerSettings.Load();
        Storage.Configure(DataDir, RepoPaths.Assets);
    }

    [Fact]
    public void Every_setting_changed_takes_effect_at_once_and_survives_a_restart()
    {
        Restart();
        Assert.Equal((1f, 1f, 0.0, false, false), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, AudioSync.OffsetMs, Screen.Fullscreen, PlayerSettings.ReducedMotion));

        PlayerSettings.SetMusicVolume(0.3f);
        PlayerSettings.SetEffectsVolume(0.7f);
        // The offset is kept in whole milliseconds, so -23.4 is expected back as -23, both at once
        // and after the restart.
        PlayerSettings.SetOffsetMs(-23.4);
        PlayerSettings.SetFullscreen(true);
        PlayerSettings.SetReducedMotion(true);
        // Volumes are read from the audio backend rather than from PlayerSettings, to show that
        // the change reached it. Reduced motion is seen through its effect, the particle share
        // dropping to the reduced one.
        Assert.Equal((0.3f, 0.7f, -23.0, true, true), (AudioBackend.Current.MusicVolume, AudioBackend.Current.EffectsVolume, AudioSync.OffsetMs, Screen.Fullscreen, PlayerSettings.ReducedParticleShare == PlayerSettings.ParticleShare));

        Restart();

        Assert.Equal((0.3f, 0.7f, -23.0, true, true), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, AudioSync.OffsetMs, Screen.Fullscreen, PlayerSettings.ReducedMotion));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_file_keeps_the_players_other_keys_and_never_gets_a_secret_given_elsewhere()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
        // The comment and the trailing comma are deliberate: the game has to read such a
        // hand-edited file and then add to it.
        File.WriteAllText(UserFile, """
            {
              // mine
              "Game": { "ShowLog": false },
              "Ads": { "FillRate": 0.5 },
            }
            """);
        // Both values come from the command line only. The key must never reach the file, and the
        // volume must give way to the change made below.
        Restart("--Cdn:SignKey=not-for-the-file", "--Audio:MusicVolume=0.2");

        PlayerSettings.SetReducedMotion(true);
        PlayerSettings.SetMusicVolume(0.9f);

        // Parse with its default options refuses comments and trailing commas, so getting past
        // this line shows that the file was written back as plain JSON.
        var written = JsonNode.Parse(File.ReadAllText(UserFile))!.AsObject();
        Assert.False(written["Game"]!["ShowLog"]!.GetValue<bool>());
        Assert.True(written["Game"]!["ReducedMotion"]!.GetValue<bool>());
        Assert.Equal(0.5, written["Ads"]!["FillRate"]!.GetValue<double>());
        Assert.Equal(0.9, written["Audio"]!["MusicVolume"]!.GetValue<double>(), 5);
        Assert.Null(written["Cdn"]);
        Assert.DoesNotContain("not-for-the-file", File.ReadAllText(UserFile), StringComparison.Ordinal);
        // The screen's change wins over the command line's value for the rest of the session.
        Assert.Equal(0.9f, GameSettings.GetFloat(PlayerSettings.MusicVolumeKey, 1f), 5);
        // No temporary file may be left beside the settings after the two writes.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(UserFile)!, "*.tmp*"));
    }

    [Fact]
    public void A_damaged_settings_file_gives_one_clear_line_and_the_defaults_and_a_change_keeps_the_damaged_file_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
        // The text breaks off after a complete value, so 0.4 could be read from it; the test
        // expects the default 1, because a damaged file is dropped as a whole.
        File.WriteAllText(UserFile, "{ \"Audio\": { \"MusicVolume\": 0.4, ");

        Restart();

        string line = Assert.Single(Errors);
        Assert.StartsWith("settings file " + UserFile + " line ", line, StringComparison.Ordinal);
        Assert.Equal(1f, PlayerSettings.MusicVolume);

        // The first change after the damage has to write a new file, and the old text must survive
        // unchanged under the ".damaged" name.
        PlayerSettings.SetEffectsVolume(0.5f);

        Assert.Equal("{ \"Audio\": { \"MusicVolume\": 0.4, ", File.ReadAllText(UserFile + ".damaged"));
        Restart();
        Assert.Equal(0.5f, PlayerSettings.EffectsVolume);
        // Skips the line from the first start; the second start reads the new file and must add no
        // error.
        Assert.Empty(Errors.Skip(1));
    }

    [Fact]
    public void A_value_out_of_range_in_the_file_is_warned_about_and_held_to_the_default()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
        File.WriteAllText(UserFile, """{ "Audio": { "MusicVolume": 7, "OffsetMs": 9000 } }""");

        Restart();

        Assert.Equal(1f, PlayerSettings.MusicVolume);
        // The offset is the telling case: 9000 gives the default 0 and not the nearest limit,
        // whereas a volume of 7 would end at 1 either way.
        Assert.Equal(0, AudioSync.OffsetMs);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("setting Audio:OffsetMs=\"9000\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_screen_steps_the_volumes_and_the_offset_and_shows_them()
    {
        var rig = new UiRig();
        UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
        rig.Step();
        string Shown(string row) => UiRig.Element(PanelType.SettingPanel, "Anchor/" + row + "/Value").GameObject.GetComponent<UiText>()!.Text;
        Assert.Equal(("100%", "100%", "0 ms"), (Shown("Music"), Shown("Effects"), Shown("Offset")));

        // Three steps down take the music from 100% to 70%, the effects are already at the top and
        // stay there, and two steps up with one down leave the offset at +5 ms, one step of 5.
        foreach (PanelBtnType press in new[] { PanelBtnType.SettingPanel_MusicDownBtn, PanelBtnType.SettingPanel_MusicDownBtn, PanelBtnType.SettingPanel_MusicDownBtn,
            PanelBtnType.SettingPanel_EffectsUpBtn, PanelBtnType.SettingPanel_OffsetUpBtn, PanelBtnType.SettingPanel_OffsetUpBtn, PanelBtnType.SettingPanel_OffsetDownBtn,
            PanelBtnType.SettingPanel_ReducedMotionBtn })
            EventCallBack.Instance.OnHandleBtnClick(press);
        // Lets the switch finish moving, as the knob's position is compared with its end position
        // below.
        rig.Seconds(0.6f);

        Assert.Equal(("70%", "100%", "+5 ms"), (Shown("Music"), Shown("Effects"), Shown("Offset")));
        Assert.Equal(0.7f, AudioBackend.Current.MusicVolume, 5);
        Assert.Equal(5, AudioSync.OffsetMs);
        Assert.True(PlayerSettings.ReducedMotion);
        Assert.Equal("sz_kai", UiRig.Element(PanelType.SettingPanel, "Anchor/ReducedMotion/Button").GameObject.GetComponent<UiImage>()!.Sprite?.Name);
        Assert.Equal(SettingPanel.KnobOffset, UiRig.Element(PanelType.SettingPanel, "Anchor/ReducedMotion/Button/ON").Transform.LocalPosition.X, 3);

        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.SettingPanel_CalibrateBtn);
        rig.Step();
        Assert.Same(UIPanelManager.Instance.LogicOf(PanelType.CalibratePanel)!.uiPanel, UIPanelManager.Instance.TopPanel());
    }
    [Fact]
    public void The_ghost_is_off_at_first_and_its_switch_turns_it_on_and_keeps_it_in_the_players_file()
    {
        var rig = new UiRig();
        Assert.False(PlayerSettings.Ghost);
        UIPanelManager.Instance.OpenPanel(PanelType.SettingPanel);
        rig.Step();
        Assert.Equal("sz_guan", UiRig.Element(PanelType.SettingPanel, "Anchor/Ghost/Button").GameObject.GetComponent<UiImage>()!.Sprite?.Name);

        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.SettingPanel_GhostBtn);
        rig.Seconds(0.6f);

        Assert.True(PlayerSettings.Ghost);
        Assert.Equal("sz_kai", UiRig.Element(PanelType.SettingPanel, "Anchor/Ghost/Button").GameObject.GetComponent<UiImage>()!.Sprite?.Name);
        Assert.Equal(SettingPanel.KnobOffset, UiRig.Element(PanelType.SettingPanel, "Anchor/Ghost/Button/ON").Transform.LocalPosition.X, 3);
        // The fallback passed in is false, so true can only come from the stored setting.
        Assert.True(GameSettings.GetBool(PlayerSettings.GhostKey, false));
    }
}
