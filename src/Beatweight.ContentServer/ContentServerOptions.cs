using System.Globalization;
using System.Security.Cryptography.X509Certificates;

namespace Beatweight.ContentServer;

/// <summary>How a content server runs, besides its folder and its key.</summary>
public sealed class ContentServerOptions
{
    /// <summary>How far a stamp may lie from the server's clock, either way.</summary>
    public TimeSpan StampWindow { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Slows every file down to this many bytes a second, so a download can be watched; 0 serves at full speed.</summary>
    public long BytesPerSecond { get; init; }

    /// <summary>The clock the stamps are checked against and the time endpoint answers with.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Serves HTTPS with this certificate instead of plain HTTP (embedded server only).</summary>
    public X509Certificate2? Certificate { get; init; }

    /// <summary>
    /// The options from settings: Cdn:StampWindowMinutes (30 when unset) and
    /// Debug:ServerBytesPerSecond (0, full speed, when unset). The key is not among them. A value
    /// that does not read or is out of range is replaced by its default, and <paramref name="warn"/>
    /// hears one line naming the setting and the value used instead.
    /// </summary>
    public static ContentServerOptions FromConfiguration(IConfiguration settings, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        double minutes = DefaultStampMinutes;
        if (settings["Cdn:StampWindowMinutes"] is { } minutesText && !string.IsNullOrWhiteSpace(minutesText))
        {
            if (double.TryParse(minutesText, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && m <= MaxStampMinutes)
                minutes = m;
            else
                warn?.Invoke(Warning("Cdn:StampWindowMinutes", minutesText, "is not a number above 0 and at most " + Shown(MaxStampMinutes), Shown(DefaultStampMinutes)));
        }
        long rate = 0;
        if (settings["Debug:ServerBytesPerSecond"] is { } rateText && !string.IsNullOrWhiteSpace(rateText))
        {
            if (long.TryParse(rateText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long r) && r >= 0)
                rate = r;
            else
                warn?.Invoke(Warning("Debug:ServerBytesPerSecond", rateText, "is not a whole number of at least 0", "0 (full speed)"));
        }
        return new ContentServerOptions { StampWindow = TimeSpan.FromMinutes(minutes), BytesPerSecond = rate };
    }

    private const double DefaultStampMinutes = 30;

    // A week: a wider window would keep a leaked address alive for good.
    private const double MaxStampMinutes = 7 * 24 * 60;

    private const int ShownValueLength = 40;

    private static string Shown(double value) => value.ToString(CultureInfo.InvariantCulture);

    // Said as the game says its other settings warnings: the value as typed, cut short and kept on one line.
    private static string Warning(string key, string text, string problem, string used)
    {
        var shown = new System.Text.StringBuilder(ShownValueLength + 5);
        for (int i = 0; i < text.Length && i < ShownValueLength; i++)
            shown.Append(char.IsControl(text[i]) || char.IsSurrogate(text[i]) ? '?' : text[i]);
        if (text.Length > ShownValueLength)
            shown.Append("...");
        return "setting " + key + "=\"" + shown + "\" " + problem + "; using " + used;
    }
}
