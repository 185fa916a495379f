/*
 * Supplies the settings section of the help as one fixed string, with no logic of its own. Nothing
 * here reads, checks or applies a setting: the limits are enforced where a value is read, as
 * PanelPreview does when it asks for Debug:TipProgress with a minimum of 0 and a maximum of 1,
 * which the text gives as 0..1. The ranges and defaults are therefore hand-kept copies, and a
 * change to a limit or default in the reading code has to be repeated here or the help will tell
 * the player something else. The folder order given for settings.json mirrors
 * LaunchOptions.SettingsFile, which takes --config-dir first, then --data-dir, then the user's own
 * path.
 */
namespace Beatweight.App;

/// <summary>
/// The settings as --help lists them, by section. A setting the game reads is listed here with its
/// range and default; a test checks that every key the code reads is.
/// </summary>
public static class SettingsHelp
{
    /// <summary>
    /// The closing quotes set the margin: their indentation is cut from each line, so "settings"
    /// prints at column 0, section names two spaces in and keys four. A text line indented less
    /// than the closing quotes does not compile, and moving the quotes shifts the whole listing.
    /// The string is not interpolated, so figures such as 67108864 (64 × 1024 × 1024 bytes) are
    /// plain text that follows no constant. Parentheses mostly hold the default, sometimes with the
    /// switch or screen that also sets it. In the environment a double underscore stands for the
    /// colon: --Game:Seed=7 becomes BEATWEIGHT_Game__Seed=7.
    /// </summary>
    public const string Text = """
        settings (--Section:Key=value, the user's file ~/.config/beatweight/settings.json (in
        --config-dir, else --data-dir, when given), or BEATWEIGHT_Section__Key in the environment;
        later ones win):
          game
            Game:ShowLog=true|false           the one switch for the game's log (true)
            Game:ShowFps=true|false           the frame-rate overlay (false; --fps)
            Game:Seed=N                       the seed of the door and ad draws (the window picks one)
            Game:ReducedMotion=true|false     no camera shake, fewer particles (false; settings screen)
            Game:Ghost=true|false             a faint runner a moment ahead, where the song's best kept
                                              run was (false; settings screen)
            Log:Console=true|false            the log on stderr (true in the window)
          window
            Window:Fullscreen=true|false      fill the monitor (false; settings screen, F11, Alt+Enter)
            Window:Uncapped=true|false        no frame cap and no vertical sync, for measuring (false)
          sound
            Audio:Device=auto|silent          the sound device, or none (auto: silent when none opens)
            Audio:MusicVolume=0..1            music volume (1; settings screen)
            Audio:EffectsVolume=0..1          effects volume (1; settings screen)
            Audio:OffsetMs=-500..500          how late the player hears the music, in ms (0; calibrate)
            Video:OffsetMs=-500..500          how late the player's screen shows a picture, in ms (0;
                                              the calibration's see-and-hear step)
            Audio:OutputLatencyMs=0..1000     what the device adds after the mixer's buffer, in ms, where
                                              the sound server gives no figure of its own (5)
          input
            Input:KeySteerSpeed=1..100000     how fast a held key or the d-pad steers, pixels/s (1440)
          your music
            Library:Folders=DIR[;DIR...]      the folders "Add your music" lists (the music folder)
            Library:Difficulty=easy|normal|hard   how new songs are charted (normal)
          content and downloads
            Cdn:BaseUrl=URL                   a content server (unset: the built-in one on loopback)
            Cdn:SignKey=KEY                   its signing key (never shown, never written by the game)
            Cdn:ServedFolder=DIR              what the built-in server serves (server/ by the program)
            Cdn:StampWindowMinutes=0..10080   how old a signed address may be, in minutes (30)
            TimeService:Host=HOST             the time service
            Download:TimeoutSeconds=0.1..3600 a download's time limit (10)
            Download:MaxBytes=N               the largest download taken (67108864)
          ads and analytics
            Ads:FillRate=0..1                 share of ad loads that fill (1)
            Ads:LoadLatencySeconds=0..3600    how long an ad load takes
            Ads:VideoSeconds=0.1..3600        a rewarded video's length
            Ads:Seed=N                        the ad draws' seed (the game's seed)
            Ads:SdkKey, Ads:BannerUnit, Ads:InterstitialUnit, Ads:RewardedUnit, Attribution:AppToken
                                              the ad network's keys (never shown)
            Analytics:Enabled=true|false      the local analytics sink, analytics.jsonl (true)
            Analytics:ReadyDelayMs=0..3600000 when the analytics service turns ready
            Analytics:ReadyAfterFrames=N      ... or after N frames (simulate: 5)
          looking at things
            Debug:TipProgress=0..1            fills the download tip (with --open-panel TipPanel)
            Debug:ShowAd=banner|interstitial|rewarded   shows an ad once loaded (--show-ad)
            Debug:HideRunner=true|false       leaves the runner out of --view-course
            Debug:ServerBytesPerSecond=N      slows the built-in content server down (0: full speed)
            Debug:StallMs=0..5000             holds one frame this long now and then (0: never), in
                                              the window, simulate and clock-probe alike
            Debug:StallEverySeconds=0.1..3600 how often that frame comes (2)
        """;
}
