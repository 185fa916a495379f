namespace Beatweight.Net;

/// <summary>A song or preview file could not be read or decoded.</summary>
public delegate void ReadMp3Fail(int songID);
