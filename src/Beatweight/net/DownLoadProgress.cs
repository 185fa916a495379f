namespace Beatweight.Net;

/// <summary>How far a download has come, 0 to 1.</summary>
public delegate void DownLoadProgress(float progress);
