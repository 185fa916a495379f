namespace Beatweight.Net;

/// <summary>A signed address is ready for the song.</summary>
public delegate void GeturlCB(int songID, string url);
