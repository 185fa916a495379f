namespace Beatweight.Net;

/// <summary>The song's file is in the cache.</summary>
public delegate void DownLoadSuccess(int songID);
