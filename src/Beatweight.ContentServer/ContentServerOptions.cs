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
    /// Debug:ServerBytesPerSecond (0, full speed, when unset). The key is not among them.
    /// </summary>
    public static ContentServerOptions FromConfiguration(IConfiguration settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        double minutes = double.TryParse(settings["Cdn:StampWindowMinutes"], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 30;
        long rate = long.TryParse(settings["Debug:ServerBytesPerSecond"], NumberStyles.Integer, CultureInfo.InvariantCulture, out long r) && r > 0 ? r : 0;
        return new ContentServerOptions { StampWindow = TimeSpan.FromMinutes(minutes), BytesPerSecond = rate };
    }
}
