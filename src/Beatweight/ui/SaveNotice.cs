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

    // The reason's line fits the portrait screen at the notice's size.
    private const int ReasonLength = 48;

    private static readonly Rgba Shadow = new(0, 0, 0, 200);
    private static readonly Rgba Warning = new(255, 236, 120);

    private string? text;
    private string reason = string.Empty;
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
            reason = LogText.Cut(writes.FirstFailure ?? "the disk refused it", ReasonLength);
            text = Headline + ": " + reason;
            shownAt = Time.RealTimeSinceStartup;
            if (Trace.Enabled)
                Trace.Write("notice", ("text", text));
        }
        if (Showing is null)
            return;
        // Between the top bar and the song's title, the headline over its reason.
        Vector2 view = Input.ViewSize;
        int size = Math.Max(10, (int)(view.Y / 62f));
        float top = view.Y * 0.069f;
        Line(Headline, top, size, view.X);
        Line(reason, top + (size * 1.1f), (int)(size * 0.8f), view.X);
    }

    private const string Headline = "Progress is not being saved";

    private static void Line(string line, float top, int size, float width)
    {
        UiLabel.Draw(2f, top + 2f, width, size * 1.5f, line, size, Shadow, TextAlign.UpperCenter);
        UiLabel.Draw(0f, top, width, size * 1.5f, line, size, Warning, TextAlign.UpperCenter);
    }
}
