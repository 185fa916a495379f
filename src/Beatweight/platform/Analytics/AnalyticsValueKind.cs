namespace Beatweight.Platform;

/// <summary>How an analytics parameter's value is written.</summary>
public enum AnalyticsValueKind
{
    Text,
    Integer,
    Number,
}
