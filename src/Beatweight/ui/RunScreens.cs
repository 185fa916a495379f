/*
 * Turns each stage of a run into panel opens and closes on the shared UIPanelManager; it keeps no
 * state, so the result depends on which panels earlier turns left open.
 */
using Beatweight.Core;

namespace Beatweight.UI;

/// <summary>The screens each turn of the run opens and closes (the composition root hands this to the run).</summary>
public static class RunScreens
{
    public static void Show(RunScreen turn)
    {
        UIPanelManager panels = UIPanelManager.Instance;
        switch (turn)
        {
            case RunScreen.Loading:
                panels.OpenPanel(PanelType.TipPanel);
                break;
            case RunScreen.Ready:
                // Takes down the tip panel that the Loading turn put up, before the game panel
                // opens.
                panels.ClosePanel(PanelType.TipPanel);
                panels.OpenPanel(PanelType.GamePanel);
                break;
            case RunScreen.Died:
                panels.OpenPanel(PanelType.DiedPanel);
                break;
            case RunScreen.Revived:
                panels.OpenPanel(PanelType.GamePanel);
                break;
            case RunScreen.Results:
                panels.ClosePanel(PanelType.GamePanel);
                panels.OpenPanel(PanelType.CelebratePanel);
                break;
            // A turn with no case leaves the panels as they are.
            default:
                break;
        }
    }
}
