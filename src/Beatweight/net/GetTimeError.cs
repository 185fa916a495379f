namespace Beatweight.Net;

/// <summary>The time service gave no time.</summary>
public delegate void GetTimeError();
