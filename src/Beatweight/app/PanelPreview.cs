using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// Opens a screen for looking at it (the --open-panel option): after the first frame, once the
/// game has started. With the setting Debug:TipProgress (0 to 1) the download tip also shows that
/// progress, as if a download had reported it.
/// </summary>
public static class PanelPreview
{
    public static void OpenAfterFirstFrame(EngineLoop loop, PanelType panel)
    {
        ArgumentNullException.ThrowIfNull(loop);
        void Open(int frame)
        {
            loop.FrameDone -= Open;
            UIPanelManager.Instance.OpenPanel(panel);
            float progress = GameSettings.GetFloat("Debug:TipProgress", float.NaN, min: 0f, max: 1f);
            if (panel == PanelType.TipPanel && float.IsFinite(progress))
                MessageManager.BroadMessage(DownloadTip.ProgressMessage, progress);
        }
        loop.FrameDone += Open;
    }
}
