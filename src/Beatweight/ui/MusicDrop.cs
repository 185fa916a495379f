using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Song files dropped on the window: queued for import, and the song list opened (unless a run is
/// on) so the player sees the bar move and the song arrive under "Your music".
/// </summary>
public static class MusicDrop
{
    /// <summary>The frame's look at the input; registered once at start.</summary>
    public static void OnUpdate()
    {
        IReadOnlyList<string> files = Input.DroppedFiles;
        if (files.Count == 0)
            return;
        UserSongLibrary.Instance.Enqueue(files);
        GameState state = Singleton<GameCtrl>.Instance.GameState;
        if (state is not (GameState.GameRunning or GameState.GameDie))
            UIPanelManager.Instance.OpenPanel(PanelType.SongPanel);
    }
}
