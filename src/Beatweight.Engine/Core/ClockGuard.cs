namespace Beatweight.Engine;

/// <summary>
/// What the clock does with a frame delta it cannot use (NaN, infinite, negative): the frame takes
/// no time, and the first such delta is reported, not every frame of a broken host.
/// </summary>
internal static class ClockGuard
{
    private static bool reported;

    static ClockGuard() => EngineReset.Register(static () => reported = false);

    public static float Refuse(float delta)
    {
        if (!reported)
        {
            reported = true;
            Log.Error("clock: a frame delta of " + delta.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s is not a time; the frame takes none");
        }
        return 0f;
    }
}
