using Beatweight.Gameplay;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// Everything content can name by a string, registered once at start-up before the scene loads:
/// the course's and the runner's template component kinds and animator controllers, and the screen
/// classes the screens' configuration names. Nothing registers these on first use.
/// </summary>
public static class GameKinds
{
    public static void Register()
    {
        CourseTemplateKinds.Register();
        PlayerTemplateKinds.Register();
        UiClassRegistry.Register(static () => new SettingLogic());
        UiClassRegistry.Register(static () => new SettingPanel());
        UiClassRegistry.Register(static () => new TipLogic());
        UiClassRegistry.Register(static () => new TipPanel());
        UiClassRegistry.Register(static () => new GameLogic());
        UiClassRegistry.Register(static () => new GamePanel());
        UiClassRegistry.Register(static () => new DiedLogic());
        UiClassRegistry.Register(static () => new DiedPanel());
        UiClassRegistry.Register(static () => new SongLogic());
        UiClassRegistry.Register(static () => new SongPanel());
        UiClassRegistry.Register(static () => new CelebrateLogic());
        UiClassRegistry.Register(static () => new CelebratePanel());
        UiClassRegistry.Register(static () => new CalibrateLogic());
        UiClassRegistry.Register(static () => new CalibratePanel());
        UiClassRegistry.Register(static () => new PauseLogic());
        UiClassRegistry.Register(static () => new PausePanel());
        UiClassRegistry.Register(static () => new PracticeLogic());
        UiClassRegistry.Register(static () => new PracticePanel());
    }
}
