namespace Beatweight.Platform;

/// <summary>One parameter of an analytics event, with its value in its own type.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, string text, long integer, double number)
    {
        Name = name;
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    public string Text { get; }

    public long Integer { get; }

    public double Number { get; }

    public static AnalyticsParameter FromText(string name, string value) => new(name, AnalyticsValueKind.Text, value, 0, 0);

    public static AnalyticsParameter FromInteger(string name, long value) => new(name, AnalyticsValueKind.Integer, string.Empty, value, 0);

    public static AnalyticsParameter FromNumber(string name, double value) => new(name, AnalyticsValueKind.Number, string.Empty, 0, value);

    /// <summary>The value boxed in its own type, for the trace.</summary>
    public object Value => Kind switch
    {
        AnalyticsValueKind.Integer => Integer,
        AnalyticsValueKind.Number => Number,
        _ => Text,
    };
}
