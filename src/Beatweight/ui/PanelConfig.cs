namespace Beatweight.UI;

/// <summary>One screen's configuration: its layer, the class name of its logic and its template.</summary>
public sealed class PanelConfig
{
    public PanelType panelType;

    public PanelLayer panelLayer;

    public string LogicType = string.Empty;

    public string templatePath = string.Empty;
}
