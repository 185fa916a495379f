using System.Text.Json;

namespace Beatweight.Net;

/// <summary>The time service's reply; only <c>data.t</c> is read.</summary>
public sealed class GetTimeData
{
    private static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = false };

    public string? api { get; set; }

    public string? v { get; set; }

    public string[]? ret { get; set; }

    public TimeData? data { get; set; }

    /// <summary>The reply's <c>data.t</c>, or null when the text is not such a reply or has no time in it.</summary>
    public static string? ReadTime(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            GetTimeData? reply = JsonSerializer.Deserialize<GetTimeData>(text, options);
            return reply?.data?.t is { Length: > 0 } t ? t : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
