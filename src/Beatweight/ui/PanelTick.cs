using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>A frame tick on a screen's template: it runs only while the screen is shown.</summary>
public sealed class PanelTick : Component
{
    /// <summary>Called once a frame while the screen is shown.</summary>
    public Action? Tick { get; set; }

    protected override void Update() => Tick?.Invoke();
}
