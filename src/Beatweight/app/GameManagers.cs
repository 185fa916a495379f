using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Gameplay;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// The composition root of the run: on the first frame it builds the state machine, then the run
/// (which builds its level builder, sound effects, music player and vibration, in that order),
/// hands each what it needs, and readies the first song.
/// </summary>
public static class GameManagers
{
    public static void Start()
    {
        GameCtrl states = GameCtrl.Instance;
        PlayerManager run = PlayerManager.Instance;
        run.ShowScreen = RunScreens.Show;
        states.Drive(run, static () => NativeAudioMgr.Instance.Pause());
        states.UpdateGameState(GameState.GameReady);
    }
}
