namespace Beatweight.Net;

/// <summary>A download job's file is written into the cache.</summary>
public delegate void WriteSuccess(WebLoad webLoad);
