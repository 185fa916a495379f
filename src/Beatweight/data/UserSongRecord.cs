using System.Text.Json;
using System.Text.Json.Serialization;

namespace Beatweight.Data;

/// <summary>
/// A player's song as the data folder keeps it: "user-songs/ID.json" beside the copy of its audio
/// (ID and the file's own extension), its beat map (ID.csv) and its cover (ID.png). The record is
/// written last, so a song whose record is there is whole.
/// </summary>
public sealed class UserSongRecord
{
    private static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    [JsonPropertyName("id")]
    public int Id { get; init; }

    [JsonPropertyName("title")]
    public string Title { get; init; } = string.Empty;

    [JsonPropertyName("artist")]
    public string Artist { get; init; } = string.Empty;

    /// <summary>The audio copy's file name in the folder.</summary>
    [JsonPropertyName("file")]
    public string File { get; init; } = string.Empty;

    /// <summary>The name of the file it was imported from.</summary>
    [JsonPropertyName("source")]
    public string Source { get; init; } = string.Empty;

    [JsonPropertyName("difficulty")]
    public string Difficulty { get; init; } = "normal";

    [JsonPropertyName("speed")]
    public float Speed { get; init; }

    [JsonPropertyName("bpm")]
    public int Bpm { get; init; }

    [JsonPropertyName("seconds")]
    public double Seconds { get; init; }

    /// <summary>Where the analysis found the song's sections to start, seconds (practice starts there); empty in older records.</summary>
    [JsonPropertyName("sections")]
    public float[] Sections { get; init; } = [];

    /// <summary>The song's catalogue row: free, its music the player's own file.</summary>
    public SongList ToSongList() => new()
    {
        id = Id,
        name = Title,
        goldNum = 0,
        lockState = 0,
        icon = string.Empty,
        // A song without an artist tag says its tempo on the artist's line.
        author = Artist.Length > 0 ? Artist : Bpm.ToString(System.Globalization.CultureInfo.InvariantCulture) + " BPM",
        bpm = Bpm,
        level = Difficulty,
        speed = Speed,
        isDownload = UserSongLibrary.UserFileFlag,
    };

    public string ToJson() => JsonSerializer.Serialize(this, json);

    /// <summary>
    /// The record in a file, its title and artist cleaned for the song row; null when it is missing,
    /// does not read, or is damaged in any field (a null or missing text, an id outside the players'
    /// range, an audio file that is not this song's own name, a tempo, speed or length that is no
    /// positive number, a difficulty we do not chart).
    /// </summary>
    public static UserSongRecord? Read(string path)
    {
        UserSongRecord? record;
        try
        {
            record = JsonSerializer.Deserialize<UserSongRecord>(System.IO.File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
        if (record is null || !record.IsWhole())
            return null;
        return new UserSongRecord
        {
            Id = record.Id,
            Title = SongText.Clean(record.Title, SongText.TitleLength) is { Length: > 0 } title ? title : "Untitled",
            Artist = SongText.Clean(record.Artist, SongText.ArtistLength),
            File = record.File,
            Source = record.Source,
            Difficulty = record.Difficulty,
            Speed = record.Speed,
            Bpm = record.Bpm,
            Seconds = record.Seconds,
        };
    }

    // The deserialiser leaves a field that is null in the file null whatever its type says, and the
    // audio file's name is joined to the folder: it must be the song's own, never a path.
    private bool IsWhole() =>
        UserSongId.IsUserSong(Id)
        && Title is not null && Artist is not null && Source is not null && File is not null && Difficulty is not null
        && UserSongImporter.Extensions.Any(ext => File == Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext)
        && Difficulty is "easy" or "normal" or "hard"
        && float.IsFinite(Speed) && Speed > 0 && Bpm > 0 && double.IsFinite(Seconds) && Seconds > 0;
}
