namespace Beatweight.Engine;

/// <summary>The easing curves of <see cref="Ease"/> as functions of time.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress for a time fraction <paramref name="t"/>; t is clamped to 0..1, and the
    /// ends map exactly to 0 and 1 so a finished tween lands on its end value.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - (u * u * u);
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                        return 4f * t * t * t;
                    float u = 1f - t;
                    return 1f - (4f * u * u * u);
                }
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u));
                }
            default:
                return t;
        }
    }
}
