namespace Beatweight.Net;

/// <summary>The server time: Unix milliseconds in decimal digits, as the time service wrote them.</summary>
public delegate void GetTimeCb(string time);
