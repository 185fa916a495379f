using System.Numerics;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The song list's import bar: follows the running import's progress (eased, so it moves between the
/// analysis's steps), shows only while a song is analysed, and says what the import said.
/// </summary>
public sealed class ImportBar : Component
{
    private float shown;
    private int statusVersion = -1;

    public required UiImage Fill { get; init; }

    public required Transform Bar { get; init; }

    public required UiText Status { get; init; }

    /// <summary>The fill shown now, 0 to 1.</summary>
    public float Shown => shown;

    protected override void Update()
    {
        UserSongLibrary library = UserSongLibrary.Instance;
        if (library.StatusVersion != statusVersion)
        {
            statusVersion = library.StatusVersion;
            if (library.Status.Length > 0)
                Status.Text = library.Status;
        }
        bool busy = library.Busy;
        Bar.LocalScale = busy ? Vector3.One : Vector3.Zero;
        if (!busy)
        {
            shown = 0f;
            Fill.FillAmount = 0f;
            return;
        }
        // Toward what the analysis reported, and a slow creep past it while a long step runs.
        float target = library.Progress;
        float step = Math.Min(1f, Time.UnscaledDeltaTime * 6f);
        shown = shown < target ? shown + (target - shown) * step : Math.Min(shown + Time.UnscaledDeltaTime * 0.02f, Math.Min(0.99f, target + 0.15f));
        Fill.FillAmount = shown;
    }
}
