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
}
