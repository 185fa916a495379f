namespace Beatweight.UI;

/// <summary>
/// The buttons of the screens. A value divided by 100 is its screen's group; the group value itself
/// (100, 200, ...) stands for the screen and is the key its logic registers under.
/// </summary>
public enum PanelBtnType
{
    None = 0,

    GamePanel = 100,
    GamePanel_SongBtn = 101,
    GamePanel_SettingBtn = 102,
    GamePanel_StartBtn = 103,
    GamePanel_QuitBtn = 104,

    SongPanel = 200,
    SongPanel_CloseBtn = 201,

    CelebratePanel = 300,
    CelebratePanel_ReturnBtn = 301,
    CelebratePanel_RestartBtn = 302,
    CelebratePanle_NextBtn = 303,
    CelebratePanel_WatchBtn = 304,

    SettingPanel = 400,
    SettingPanel_CloseBtn = 401,
    SettingPanel_VibrationBtn = 402,

    // 403 is left free; the desktop settings follow from 404.
    SettingPanel_MusicDownBtn = 404,
    SettingPanel_MusicUpBtn = 405,
    SettingPanel_EffectsDownBtn = 406,
    SettingPanel_EffectsUpBtn = 407,
    SettingPanel_OffsetDownBtn = 408,
    SettingPanel_OffsetUpBtn = 409,
    SettingPanel_FullscreenBtn = 410,
    SettingPanel_ReducedMotionBtn = 411,
    SettingPanel_CalibrateBtn = 412,
    SettingPanel_GhostBtn = 413,
    SettingPanel_VideoOffsetDownBtn = 414,
    SettingPanel_VideoOffsetUpBtn = 415,

    DiedPanel = 500,
    DiePanel_ReviveBtn = 501,
    DiePanel_RetryBtn = 502,

    TipPanel = 600,
    TipPanel_RetryBtn = 601,
    TipPanel_BackBtn = 602,

    // The calibration screen's group is 800: 700 stays a group no screen has.
    CalibratePanel = 800,
    CalibratePanel_CloseBtn = 801,
    CalibratePanel_AgainBtn = 802,
    CalibratePanel_SeeBtn = 803,
    CalibratePanel_SaveBtn = 804,
    CalibratePanel_EarlierBtn = 805,
    CalibratePanel_LaterBtn = 806,

    PausePanel = 900,
    PausePanel_ResumeBtn = 901,
    PausePanel_RetryBtn = 902,
    PausePanel_SongBtn = 903,
    PausePanel_SettingBtn = 904,
    PausePanel_QuitBtn = 905,

    PracticePanel = 1000,
    PracticePanel_CloseBtn = 1001,
}
