namespace Beatweight.Platform;

/// <summary>What the ad network tells about the ad of an event.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, double Revenue);
