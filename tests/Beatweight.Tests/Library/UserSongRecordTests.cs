/*
 * Puts JSON text into a temporary folder, loads it with UserSongRecord.Read and checks what comes
 * back: all fields, cleaned fields, or null. The tests start from the Whole text and change it by
 * plain string replacement, and ReadText is the one way from text to record. xUnit makes a new
 * instance for each test, so each has its own folder, which Dispose deletes.
 */
using Beatweight.Data;

namespace Beatweight.Tests.Library;

/// <summary>A record of a player's song is read whole and cleaned, or not at all.</summary>
public sealed class UserSongRecordTests : IDisposable
{
    /// <summary>
    /// The rows of Damage and the cleaning test quote pieces of this text, spacing included, so a
    /// change here has to be made there too.
    /// </summary>
    private const string Whole = """
        { "id": 1797092622, "title": "Pocket Song", "artist": "Us", "file": "1797092622.mp3", "source": "Pocket Song.mp3",
          "difficulty": "normal", "speed": 9.5, "bpm": 112, "seconds": 120.5 }
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-record-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private UserSongRecord? ReadText(string json)
    {
        // The file name keeps the id of Whole even when the JSON inside carries another id.
        string path = Path.Combine(folder, "1797092622.json");
        File.WriteAllText(path, json);
        return UserSongRecord.Read(path);
    }

    [Fact]
    public void A_whole_record_reads_back_as_it_was_written()
    {
        UserSongRecord record = ReadText(Whole)!;
        var fields = (1797092622, "Pocket Song", "Us", "1797092622.mp3", "Pocket Song.mp3", "normal", 9.5f, 112, 120.5);
        Assert.Equal(fields, (record.Id, record.Title, record.Artist, record.File, record.Source, record.Difficulty, record.Speed, record.Bpm, record.Seconds));
        // The second trip writes ToJson's output over the same path, so a field that ToJson
        // dropped or renamed would differ here.
        UserSongRecord again = ReadText(record.ToJson())!;
        Assert.Equal(fields, (again.Id, again.Title, again.Artist, again.File, again.Source, again.Difficulty, again.Speed, again.Bpm, again.Seconds));
    }

    /// <summary>
    /// A row holds the label shown on failure, the piece of Whole to replace and its replacement.
    /// The cut-off row also takes away the closing brace, so the text ends after "bpm": 1.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "a null artist", "\"artist\": \"Us\"", "\"artist\": null" },
        { "a null title", "\"title\": \"Pocket Song\"", "\"title\": null" },
        { "a null file", "\"file\": \"1797092622.mp3\"", "\"file\": null" },
        { "a file that is a path", "\"file\": \"1797092622.mp3\"", "\"file\": \"../../save.mp3\"" },
        { "another song's file", "\"file\": \"1797092622.mp3\"", "\"file\": \"1000000001.mp3\"" },
        { "a null difficulty", "\"difficulty\": \"normal\"", "\"difficulty\": null" },
        { "a difficulty we do not chart", "\"difficulty\": \"normal\"", "\"difficulty\": \"brutal\"" },
        { "an id of the catalogue", "\"id\": 1797092622", "\"id\": 1001" },
        { "an id that is text", "\"id\": 1797092622", "\"id\": \"x\"" },
        { "no speed", "\"speed\": 9.5", "\"speed\": 0" },
        { "a negative length", "\"seconds\": 120.5", "\"seconds\": -1" },
        { "a tempo that is a list", "\"bpm\": 112", "\"bpm\": [112]" },
        { "a cut-off file", "\"bpm\": 112, \"seconds\": 120.5 }", "\"bpm\": 1" },
        { "null for the whole", Whole, "null" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_record_damaged_in_any_field_is_not_read(string what, string from, string to)
    {
        // A piece that is no longer in Whole would leave the text undamaged; this tells such a
        // stale row from a damaged record that was accepted.
        Assert.Contains(from, Whole, StringComparison.Ordinal);
        Assert.True(ReadText(Whole.Replace(from, to, StringComparison.Ordinal)) is null, what);
    }

    [Fact]
    public void Title_and_artist_edited_in_a_record_are_cleaned_as_the_tags_are()
    {
        // The JSON parser turns the escapes into real characters: the title holds an escape
        // character and a line feed, the artist only a line break. The source keeps its value, as
        // its quote closes after .mp3.
        UserSongRecord record = ReadText(Whole.Replace("\"Pocket Song\"", "\"Pocket\\u001b[31m\\nSong\"", StringComparison.Ordinal).Replace("\"Us\"", "\"\\r\\n\"", StringComparison.Ordinal))!;
        Assert.Equal("Pocket[31m Song", record.Title);
        Assert.Equal(string.Empty, record.Artist);
        // With the artist cleaned to nothing, the author line is the tempo alone.
        Assert.Equal("112 BPM", record.ToSongList().author);
    }
}
