using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Tells the player, once a session, that the game cannot save: a line across the top of the
/// screen for a few seconds when the first save (or preference) write fails, a read-only data
/// folder or a full disk, say. The log has every failure; the player needs to hear it once.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Seconds the line stays.</summary>
    public const float ShownSeconds = 6f;

    private const int ReasonLength = 90;

    private static readonly Rgba Shadow = new(0, 0, 0, 200);
    private static readonly Rgba Warning = new(255, 236, 120);

    private string? text;
    private float shownAt = -1f;

    /// <summary>The line while it shows, else null.</summary>
    public string? Showing => shownAt >= 0f && Time.RealTimeSinceStartup - shownAt < ShownSeconds ? text : null;

    protected override void LateUpdate()
    {
        if (text is null)
        {
            FileWriteQueue writes = FileWriteQueue.Current;
            if (writes.Failures == 0)
                return;
            text = "Progress is not being saved: " + LogText.Cut(writes.FirstFailure ?? "the disk refused it", ReasonLength);
            shownAt = Time.RealTimeSinceStartup;
            if (Trace.Enabled)
                Trace.Write("notice", ("text", text));
        }
        if (Showing is not string line)
            return;
        Vector2 view = Input.ViewSize;
        int size = Math.Max(12, (int)(view.Y / 48f));
        float top = view.Y * 0.035f;
        UiLabel.Draw(2f, top + 2f, view.X, size * 2f, line, size, Shadow, TextAlign.UpperCenter);
        UiLabel.Draw(0f, top, view.X, size * 2f, line, size, Warning, TextAlign.UpperCenter);
    }
}
