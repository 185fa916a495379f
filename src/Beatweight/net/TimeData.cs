namespace Beatweight.Net;

/// <summary>The payload of the time service's reply.</summary>
public sealed class TimeData
{
    /// <summary>The current Unix time in milliseconds (UTC), in decimal digits.</summary>
    public string? t { get; set; }
}
