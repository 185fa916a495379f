namespace Beatweight.UI;

/// <summary>The screens of the game. The name of a value is also the name of its view class.</summary>
public enum PanelType
{
    None = 0,
    GamePanel = 1,
    CelebratePanel = 2,
    SongPanel = 3,
    SettingPanel = 4,
    DiedPanel = 5,
    TipPanel = 6,
    CalibratePanel = 7,
    PausePanel = 8,
    PracticePanel = 9,
}
