namespace Beatweight.Engine;

/// <summary>
/// Screens built ahead and kept hidden, whose pictures and font sizes the window loads on its next
/// frame instead of on the frame they first show: a screen opens as fast the first time as after.
/// Without a window the requests are only kept.
/// </summary>
public static class UiWarmup
{
    private static readonly WorldLocal<List<GameObject>> pendingOfWorld = new(static () => []);

    /// <summary>Asks for everything drawable under <paramref name="root"/> (shown or hidden) to be loaded.</summary>
    public static void Request(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        pendingOfWorld.Value.Add(root);
    }

    // The renderer's turn: the roots asked for since it last looked.
    internal static List<GameObject> Pending => pendingOfWorld.Value;
}
