using Beatweight.Core;

namespace Beatweight.Gameplay;

/// <summary>Haptic feedback on hits. TODO: the vibration itself arrives with the settings screen.</summary>
public sealed class VibrateTool : Singleton<VibrateTool>
{
    public override void Dispose()
    {
    }
}
