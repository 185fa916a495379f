using System.Globalization;
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;

namespace Beatweight.UI;

/// <summary>
/// Says on screen that a run is a practice and saves nothing, which section it loops at what speed,
/// and the 3-2-1 count before each pass.
/// </summary>
public sealed class PracticeBanner : Component
{
    /// <summary>The headline every practice run shows.</summary>
    public const string Headline = "PRACTICE \u2014 nothing is saved";

    private static readonly Rgba Shadow = new(0, 0, 0, 200);
    private static readonly Rgba Banner = new(255, 236, 120);
    private static readonly string[] Digits = ["3", "2", "1"];

    // The line under the headline, rebuilt only when the section or the speed changes.
    private string detail = string.Empty;
    private PracticeSection shownSection;
    private float shownSpeed;

    /// <summary>The detail line shown with the headline (tests read it).</summary>
    public string Detail => detail;

    protected override void LateUpdate()
    {
        PlayerManager run = PlayerManager.Instance;
        if (!run.Practising || GameCtrl.Instance.GameState is not (GameState.GameRunning or GameState.GamePause or GameState.GameReady or GameState.None))
            return;
        if (run.PracticeSection != shownSection || run.PracticeSpeed != shownSpeed)
        {
            shownSection = run.PracticeSection;
            shownSpeed = run.PracticeSpeed;
            detail = string.Create(CultureInfo.InvariantCulture,
                $"section {shownSection.Number} \u2022 {Clock(shownSection.Start)}\u2013{Clock(shownSection.End)} \u2022 speed {shownSpeed:0.##}\u00d7");
        }
        Vector2 view = Input.ViewSize;
        int size = Math.Max(10, (int)(view.Y / 60f));
        // Under the run's display (score and gold, weight and progress), at the left: the road
        // below stays clear.
        float top = view.Y * 0.152f;
        float left = view.X * 0.03f;
        float width = view.X * 0.66f;
        Line(Headline, left, top, size, width, Banner, TextAlign.UpperLeft);
        Line(detail, left, top + (size * 1.25f), (int)(size * 0.78f), width, Rgba.White, TextAlign.UpperLeft);
        int digit = run.PracticeCountDigit;
        if (digit > 0)
        {
            int big = size * 6;
            Line(Digits[3 - digit], 0f, (view.Y * 0.5f) - big, big, view.X, Rgba.White, TextAlign.UpperCenter);
        }
    }

    private static string Clock(float seconds)
    {
        int whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    private static void Line(string line, float left, float top, int size, float width, Rgba color, TextAlign align)
    {
        UiLabel.Draw(left + 2f, top + 2f, width, size * 1.5f, line, size, Shadow, align);
        UiLabel.Draw(left, top, width, size * 1.5f, line, size, color, align);
    }
}
