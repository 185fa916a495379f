namespace Beatweight.Data;

/// <summary>
/// One row of the table of downloaded songs' files: the length and SHA-256 of the music the song's
/// beat map was made for, so that a download is known to be that music, whole.
/// </summary>
public sealed class SongFile
{
    public int id;
    public int bytes;

    /// <summary>64 lowercase hex digits.</summary>
    public string sha256 = string.Empty;
}
