/*
 * Imports real and constructed files into a temporary song folder and checks what is stored, or
 * that a refusal leaves nothing there. Source files are written beside that folder and not in it,
 * so LeftBehind lists only what the importer made. The refusal theory builds its file from a kind
 * name, while the other tests start from a packaged song and vary its name, tags or picture. Small
 * helpers at the end write files, repeat samples and read a PNG's size.
 */
using Beatweight.Analysis;
using Beatweight.Data;
using Beatweight.Tests.Analysis;

namespace Beatweight.Tests.Library;

/// <summary>A song file becoming one of the player's songs, or being refused with nothing left behind.</summary>
public sealed class UserSongImportTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("beatweight-import-").FullName;

    /// <summary>
    /// Not created here, so an import meets a folder that does not exist yet.
    /// </summary>
    private string Folder => Path.Combine(work, "user-songs");

    public void Dispose() => Directory.Delete(work, recursive: true);

    private static string Song1001 => PackagedSongs.PathOf(1001);

    private UserSongRecord Import(string file) => UserSongImporter.Import(file, Folder, ChartDifficulty.Normal, null, out _);

    /// <summary>
    /// A claimed value goes to the writer for the header, so that a file can promise more audio
    /// than it holds.
    /// </summary>
    private string Wav(string name, float[] samples, int rate = TestCorpus.Rate, int? claimed = null)
    {
        string path = Path.Combine(work, name);
        WavFile.Write(path, samples, rate, claimed);
        return path;
    }

    /// <summary>
    /// A folder that was never created counts as empty, so a refusal before or after its creation
    /// passes alike.
    /// </summary>
    private string[] LeftBehind() => Directory.Exists(Folder) ? Directory.GetFileSystemEntries(Folder) : [];

    /// <summary>
    /// Each row pairs a kind, which the theory's switch turns into a file, with a part of the
    /// message expected. A new kind needs its own arm there, or it falls to the default, a path
    /// where no file exists.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "silence", "silent" },
        { "not audio", "not audio" },
        { "cut short", "cut short" },
        { "19 s", "at least 20 s" },
        { "16 minutes", "longer than 15 minutes are not charted" },
        // Judged from the header before decoding: an hour of WAV (its audio never written) and an MP3
        // whose Info frame counts an hour of frames, though the file holds a few seconds.
        { "an hour of WAV", "60 minutes long; songs longer than 15 minutes are not charted" },
        { "an hour of MP3", "60 minutes long; songs longer than 15 minutes are not charted" },
        { "a text file", "not a song file" },
        { "missing", "no such file" },
        // Sound, but nothing a runner could run to.
        { "white noise", "no steady beat" },
        { "speech", "no steady beat" },
        { "a drone", "nothing in it is struck" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_a_song_is_refused_with_its_reason_and_nothing_is_left_behind(string kind, string reason)
    {
        TestCorpus.Piece clicks = TestCorpus.Clicks(120, 30);
        // The long file has 16 * 60 seconds of samples at a quarter of the usual rate: 960 s, over
        // the limit of 900, with a quarter of the samples.
        string file = kind switch
        {
            "silence" => Wav("quiet.wav", new float[30 * TestCorpus.Rate]),
            "not audio" => Write("notes.mp3", "these are only words, not a song"u8.ToArray()),
            "cut short" => Wav("cut.wav", clicks.Samples, claimed: clicks.Samples.Length * 4),
            "19 s" => Wav("short.wav", TestCorpus.Clicks(120, 19).Samples),
            // Sixteen minutes at a low rate: the length is what counts.
            "16 minutes" => Wav("long.wav", Loop(TestCorpus.Clicks(120, 30).Samples, 16 * 60 * TestCorpus.Rate / 4), rate: TestCorpus.Rate / 4),
            "an hour of WAV" => HourOfWav(),
            "an hour of MP3" => HourOfMp3(),
            "a text file" => Write("song.txt", "la la la"u8.ToArray()),
            "white noise" or "speech" or "a drone" => Wav(kind.Replace(' ', '-') + ".wav", PulselessSounds.Make(kind == "a drone" ? "drone" : kind.Replace(' ', '-'))),
            _ => Path.Combine(work, "gone.mp3"),
        };
        var e = Assert.Throws<UserSongImportException>(() => Import(file));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The message must also name the file, so that in a batch the player can tell which one
        // was refused.
        Assert.Contains(Path.GetFileName(file), e.Message, StringComparison.Ordinal);
        Assert.Empty(LeftBehind());
    }

    private string HourOfWav()
    {
        string path = Path.Combine(work, "hour.wav");
        using FileStream file = File.Create(path);
        byte[] head = WavWriter.ToBytes([], 2, 44100);
        // The data size stands at byte 40 of this header. An hour at 44100 Hz and 4 bytes a frame
        // is 635,040,000 bytes, which still fits an int.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(40), 3600 * 44100 * 4);
        file.Write(head);
        // The file is extended to the size its header states without its audio being written. If
        // it were shorter, it could be refused as cut short and not for its length.
        file.SetLength(head.Length + (3600L * 44100 * 4));
        return path;
    }

    private string HourOfMp3()
    {
        byte[] clicks = File.ReadAllBytes(Beatweight.Tests.Formats.AudioFixtures.ClicksMp3);
        Mp3Info info = Mp3Info.Parse(clicks)!;
        // The Info frame's frame count follows "Info" and its flags, past the first frame's side information.
        int at = clicks.AsSpan((int)info.AudioStart).IndexOf("Info"u8) + (int)info.AudioStart;
        // If \"Info\" is not found, IndexOf gives -1 and the position falls below AudioStart, so
        // this check also catches a missing tag before the wrong bytes are overwritten.
        Assert.True(at > info.AudioStart && at < info.AudioStart + 40);
        // Four bytes of name and four of flags put the count at offset 8, big-endian. At 44100 Hz
        // with 1152 samples a frame, an hour is 137,812 frames.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(clicks.AsSpan(at + 8), (uint)(3600 * info.SampleRate / info.SamplesPerFrame));
        return Write("hour.mp3", clicks);
    }

    [Fact]
    public void A_song_is_copied_in_with_its_beat_map_cover_and_record_and_the_copy_is_what_plays()
    {
        string source = Path.Combine(work, "Pocket Song.mp3");
        File.Copy(Song1001, source);
        UserSongRecord song = Import(source);
        // With the source gone, whatever is read below must come from the song folder.
        File.Delete(source);

        Assert.True(UserSongId.IsUserSong(song.Id));
        Assert.Equal("Pocket Song", song.Title);
        Assert.Equal(112, song.Bpm);
        Assert.Equal(File.ReadAllBytes(Song1001), File.ReadAllBytes(Path.Combine(Folder, song.File)));
        Assert.StartsWith(BeatMapCsv.Header, File.ReadAllText(UserSongImporter.MapPath(Folder, song.Id)), StringComparison.Ordinal);
        Assert.Equal(song.Id, UserSongRecord.Read(UserSongImporter.RecordPath(Folder, song.Id))!.Id);
        // The cover's width is read from the PNG itself, so the stored file is checked and not
        // only its presence.
        Assert.Equal(UserSongCover.Size, PngSize(File.ReadAllBytes(UserSongImporter.CoverPath(Folder, song.Id))));
        Assert.Equal(4, LeftBehind().Length);
    }

    [Fact]
    public void The_same_audio_imported_twice_is_one_song_even_under_another_name_and_other_tags()
    {
        UserSongRecord first = Import(Song1001);
        string retagged = Path.Combine(work, "another name.mp3");
        File.Copy(Song1001, retagged);
        // The block closes the file before its bytes are read again below.
        using (TagLib.File file = TagLib.File.Create(retagged))
        {
            file.Tag.Title = "Pocket Full of Candy";
            file.Tag.Performers = ["Beatweight Studio"];
            file.Save();
        }
        // Proves that the new tags changed the file; otherwise the test would only import
        // identical bytes twice.
        Assert.NotEqual(File.ReadAllBytes(Song1001).Length, File.ReadAllBytes(retagged).Length);

        UserSongRecord second = UserSongImporter.Import(retagged, Folder, ChartDifficulty.Normal, null, out bool reused);
        // The id is taken from the audio between the tags, so new tags and a new name lead back to
        // the first song and add no files.
        Assert.True(reused);
        Assert.Equal(first.Id, second.Id);
        Assert.Equal(4, LeftBehind().Length);
    }

    [Fact]
    public void A_fixed_file_has_a_fixed_id_on_every_machine()
    {
        // SHA-256 of the song's audio bytes, into the range: no clock, no path, no machine in it.
        Assert.Equal(1797092622, Import(Song1001).Id);
        UserSongTags tags = UserSongTags.Read(Song1001);
        byte[] bytes = File.ReadAllBytes(Song1001);
        // The same id computed by hand from the bytes between AudioStart and AudioEnd, which shows
        // that the importer leaves the tags out of the hash. Changing the range or the hash would
        // change the ids that saves refer to.
        Assert.Equal(1797092622, UserSongId.Of(bytes.AsSpan((int)tags.AudioStart, (int)(tags.AudioEnd - tags.AudioStart))));
    }

    [Fact]
    public void Title_artist_and_cover_come_from_the_tags()
    {
        string tagged = Path.Combine(work, "track01.mp3");
        File.Copy(Song1001, tagged);
        // Wider than high, so the picture has to be fitted to the square cover.
        byte[] picture = PngWriter.Encode(Solid(40, 30, 200, 40, 40), 40, 30);
        using (TagLib.File file = TagLib.File.Create(tagged))
        {
            file.Tag.Title = "Night Bus";
            file.Tag.Performers = ["The Late Ones"];
            file.Tag.Pictures = [new TagLib.Picture(new TagLib.ByteVector(picture)) { Type = TagLib.PictureType.FrontCover, MimeType = "image/png" }];
            file.Save();
        }
        UserSongRecord song = Import(tagged);
        Assert.Equal("Night Bus", song.Title);
        Assert.Equal("The Late Ones", song.Artist);
        // The red picture, scaled to the cover's square, not a drawn cover.
        byte[]? cover = UserSongCover.FromPicture(File.ReadAllBytes(UserSongImporter.CoverPath(Folder, song.Id)));
        Assert.NotNull(cover);
        // Byte offset of the pixel at column 80, row 80, with four bytes a pixel. It lies away
        // from the edges, so its colour is the picture's own.
        int middle = ((80 * UserSongCover.Size) + 80) * 4;
        Assert.Equal([200, 40, 40, 255], cover.AsSpan(middle, 4).ToArray());
    }

    [Fact]
    public void A_drawn_cover_is_the_same_for_the_same_song_and_differs_between_songs()
    {
        Assert.Equal(UserSongCover.Draw(1_234_567_890), UserSongCover.Draw(1_234_567_890));
        // Neighbouring ids must give different covers, so the drawing has to depend on the last
        // digit too.
        Assert.NotEqual(UserSongCover.Draw(1_234_567_890), UserSongCover.Draw(1_234_567_891));
        byte[] rgba = UserSongCover.Draw(1_234_567_890);
        // Clear in the corner, where the rounded card is not; solid in the middle.
        Assert.Equal(0, rgba[3]);
        // The last of the pixel's four bytes is its alpha, hence the 3.
        Assert.Equal(255, rgba[((80 * UserSongCover.Size) + 80) * 4 + 3]);
    }

    private string Write(string name, byte[] content)
    {
        string path = Path.Combine(work, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>
    /// Repeats the samples until the length is filled, cutting the last round short if need be. The
    /// samples must not be empty, as the index is taken modulo their count.
    /// </summary>
    private static float[] Loop(float[] samples, int length)
    {
        var output = new float[length];
        for (int i = 0; i < length; i++)
            output[i] = samples[i % samples.Length];
        return output;
    }

    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (r, g, b, 255);
        return rgba;
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the first chunk's length and type at 4 bytes
    /// each, so the big-endian width stands at byte 16. The height after it is not read.
    /// </summary>
    private static int PngSize(byte[] png) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
}
