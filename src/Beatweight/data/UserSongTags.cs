namespace Beatweight.Data;

/// <summary>
/// What a song file says about itself in its tags: title, artist, cover picture, and where its audio
/// stream lies between the tags (what the song's id is hashed from). A file whose tags cannot be read
/// gives its file name as the title and the whole file as its audio.
/// </summary>
public sealed class UserSongTags
{
    public required string Title { get; init; }

    public string Artist { get; init; } = string.Empty;

    /// <summary>The cover picture's bytes as the tag holds them (PNG or JPEG), or null.</summary>
    public byte[]? Cover { get; init; }

    /// <summary>First byte of the audio stream.</summary>
    public long AudioStart { get; init; }

    /// <summary>The byte after the audio stream's last.</summary>
    public required long AudioEnd { get; init; }

    /// <summary>Reads the tags of a file; never throws for a file that exists.</summary>
    public static UserSongTags Read(string path)
    {
        long length = new FileInfo(path).Length;
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using TagLib.File file = TagLib.File.Create(path);
            TagLib.Tag tag = file.Tag;
            long start = Math.Clamp(file.InvariantStartPosition, 0, length);
            long end = Math.Clamp(file.InvariantEndPosition, start, length);
            if (end - start < 1024)
                (start, end) = (0, length);
            TagLib.IPicture? picture = tag.Pictures is { Length: > 0 } pictures ? Array.Find(pictures, p => p.Type == TagLib.PictureType.FrontCover) ?? pictures[0] : null;
            return new UserSongTags
            {
                Title = TitleOf(SongText.Clean(tag.Title, SongText.TitleLength), name),
                Artist = SongText.Clean(tag.JoinedPerformers, SongText.ArtistLength) is { Length: > 0 } artist ? artist : SongText.Clean(tag.JoinedAlbumArtists, SongText.ArtistLength),
                Cover = picture?.Data?.Data is { Length: > 0 } data ? data : null,
                AudioStart = start,
                AudioEnd = end,
            };
        }
        catch (Exception e) when (e is TagLib.CorruptFileException or TagLib.UnsupportedFormatException or IOException
            or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or NullReferenceException or InvalidOperationException)
        {
            // A tag library must not stop an import: the file name names the song, and the audio check comes later.
            return new UserSongTags { Title = TitleOf(string.Empty, name), AudioEnd = length };
        }
    }

    // The tag's title, else the file name's, else a word: a row never stands empty.
    private static string TitleOf(string tagged, string fileName) =>
        tagged.Length > 0 ? tagged : SongText.Clean(fileName, SongText.TitleLength) is { Length: > 0 } named ? named : "Untitled";
}
