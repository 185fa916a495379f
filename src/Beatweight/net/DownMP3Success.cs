namespace Beatweight.Net;

/// <summary>A job's result: a string, a byte array or a decoded clip, by the job's content kind.</summary>
public delegate void DownMP3Success(object downData);
