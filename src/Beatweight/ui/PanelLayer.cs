namespace Beatweight.UI;

/// <summary>The UI layer a screen's template is placed under; later layers draw above earlier ones.</summary>
public enum PanelLayer
{
    FirstLayer = 0,
    SeondLayer = 1,
    ThirdLayer = 2,
}
