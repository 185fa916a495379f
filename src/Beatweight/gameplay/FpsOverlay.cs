using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// A debugging readout of the frame rate, in green at the top of the screen from its middle. The
/// figure is frames counted over real time and renewed every tenth of a second.
/// </summary>
public sealed class FpsOverlay : Component
{
    public float m_LastUpdateShowTime;
    public float m_UpdateShowDeltaTime = 0.1f;
    public int m_FrameUpdate;
    public float m_FPS;

    private static readonly Rgba Green = new(0, 255, 0);
    private string text = "FPS: 0";
    private int shownFps;

    /// <summary>The text the readout shows.</summary>
    public string Text => text;

    protected override void Start() => m_LastUpdateShowTime = Time.RealTimeSinceStartup;

    protected override void Update()
    {
        m_FrameUpdate++;
        float now = Time.RealTimeSinceStartup;
        float passed = now - m_LastUpdateShowTime;
        if (passed >= m_UpdateShowDeltaTime)
        {
            m_FPS = m_FrameUpdate / passed;
            m_FrameUpdate = 0;
            m_LastUpdateShowTime = now;
        }
    }

    // Labels belong to the frame they are put on, so the readout is put on every frame; its text
    // is only rebuilt when the rounded figure changes.
    protected override void LateUpdate()
    {
        int fps = (int)MathF.Round(m_FPS, MidpointRounding.AwayFromZero);
        if (fps != shownFps)
        {
            shownFps = fps;
            text = "FPS: " + fps;
        }
        UiLabel.Draw((int)Input.ViewSize.X / 2, 0, 300, 300, text, 40, Green);
    }
}
