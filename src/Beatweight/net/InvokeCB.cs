namespace Beatweight.Net;

/// <summary>A delayed call is due.</summary>
public delegate void InvokeCB();
