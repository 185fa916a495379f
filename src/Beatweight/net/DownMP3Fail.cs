namespace Beatweight.Net;

/// <summary>Why a job or a download failed.</summary>
public delegate void DownMP3Fail(string error);
