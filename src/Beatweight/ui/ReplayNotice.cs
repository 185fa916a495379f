using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;

namespace Beatweight.UI;

/// <summary>
/// Tells the player why a replay asked for does not play (another game version, a changed beat
/// map, no run kept): a line across the top of the screen for a few seconds.
/// </summary>
public sealed class ReplayNotice : Component
{
    /// <summary>Seconds the line stays.</summary>
    public const float ShownSeconds = 5f;

    // The reason's line fits the portrait screen at the notice's size.
    private const int LineLength = 52;

    private static readonly Rgba Shadow = new(0, 0, 0, 200);
    private static readonly Rgba Warning = new(255, 236, 120);

    private int seen;
    private string first = string.Empty;
    private string second = string.Empty;
    private float shownAt = -1f;

    /// <summary>The reason while it shows, else null.</summary>
    public string? Showing { get; private set; }

    protected override void LateUpdate()
    {
        PlayerManager? run = PlayerManager.Existing;
        if (run is not null && run.WatchRefusals != seen)
        {
            seen = run.WatchRefusals;
            Showing = "This replay does not play: " + run.WatchRefusal;
            // Said in two lines: the first words, and what follows.
            int cut = Showing.Length <= LineLength ? Showing.Length : Showing.LastIndexOf(' ', LineLength);
            if (cut <= 0)
                cut = Math.Min(LineLength, Showing.Length);
            first = Showing[..cut];
            second = LogText.Cut(Showing[cut..].Trim(), LineLength);
            shownAt = Time.RealTimeSinceStartup;
        }
        if (Showing is null)
            return;
        if (Time.RealTimeSinceStartup - shownAt >= ShownSeconds)
        {
            Showing = null;
            return;
        }
        Vector2 view = Input.ViewSize;
        int size = Math.Max(10, (int)(view.Y / 70f));
        float top = view.Y * 0.12f;
        Line(first, top, size, view.X);
        Line(second, top + (size * 1.2f), size, view.X);
    }

    private static void Line(string line, float top, int size, float width)
    {
        UiLabel.Draw(2f, top + 2f, width, size * 1.5f, line, size, Shadow, TextAlign.UpperCenter);
        UiLabel.Draw(0f, top, width, size * 1.5f, line, size, Warning, TextAlign.UpperCenter);
    }
}
