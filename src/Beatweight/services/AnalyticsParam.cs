namespace Beatweight.Services;

/// <summary>
/// One analytics parameter. In the waiting queue it also carries its event's name, and
/// <see cref="type"/> reads 0 text, 1 64-bit integer, 2 32-bit integer; in a parameter list it reads
/// 0 text, 1 64-bit integer, 2 double.
/// </summary>
public sealed class AnalyticsParam(string paramName, string paramValue, int type)
{
    /// <summary>The event's name while the record waits in the queue; empty otherwise.</summary>
    public string evenetName { get; set; } = string.Empty;

    public string paramName { get; set; } = paramName;

    /// <summary>The value as text (integers in invariant decimal).</summary>
    public string paramValue { get; set; } = paramValue;

    public int type { get; set; } = type;
}
