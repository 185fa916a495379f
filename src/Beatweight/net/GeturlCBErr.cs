namespace Beatweight.Net;

/// <summary>No signed address could be made for the song.</summary>
public delegate void GeturlCBErr(int songID);
