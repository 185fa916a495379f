using System.Security.Cryptography;
using Beatweight.Data;
using Beatweight.Net;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Net;

/// <summary>What the game takes for a whole song: our own songs pass, anything less does not.</summary>
public sealed class SongCheckTests : EngineTest
{
    public static TheoryData<int> AllSongs => [1000, 1001, 1002, 1003, 1004, 1005, 1006, 1007];

    private static byte[] Music(int song)
    {
        string packaged = Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", song + ".mp3");
        return File.ReadAllBytes(File.Exists(packaged) ? packaged : Path.Combine(RepoPaths.Assets, "server", "temp", song + ".mp3"));
    }

    [Theory]
    [MemberData(nameof(AllSongs))]
    public void Every_song_of_ours_passes_and_is_longer_than_its_course(int song)
    {
        Assert.Null(SongCache.Check(song, Music(song)));
    }

    [Fact]
    public void The_table_of_song_files_lists_every_served_song_as_it_is()
    {
        string[] served = [.. Directory.GetFiles(Path.Combine(RepoPaths.Assets, "server", "temp"), "*.mp3").Order()];
        Assert.NotEmpty(served);
        foreach (string file in served)
        {
            int id = int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture);
            byte[] bytes = File.ReadAllBytes(file);
            SongFile listed = SongFileManager.Instance.Get(id) ?? throw new Xunit.Sdk.XunitException("song " + id + " is not in the table");
            Assert.Equal(bytes.Length, listed.bytes);
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), listed.sha256);
        }
    }

    [Fact]
    public void A_song_that_ends_on_a_frame_edge_before_its_course_ends_is_refused()
    {
        // Song 1001 is not in the table, and without its info frame nothing in the file says how
        // long it should be: a tenth of it, cut between frames, is still refused by its course.
        byte[] song = Music(1001);
        int edge = FrameEdgeNear(song, song.Length / 10);

        string? error = SongCache.Check(1001, song.AsSpan(FirstAudioFrame(song), edge - FirstAudioFrame(song)));

        Assert.NotNull(error);
        Assert.Contains("where the song's course needs", error, StringComparison.Ordinal);
    }

    // Where the song's second frame starts (past its info frame).
    private static int FirstAudioFrame(byte[] data)
    {
        for (int i = 4; i + 1 < data.Length; i++)
        {
            if (data[i] == 0xFF && (data[i + 1] & 0xE0) == 0xE0 && Beatweight.Formats.Mp3Info.Walk(data.AsSpan(i)).IsWhole)
                return i;
        }
        throw new InvalidOperationException("no second frame");
    }

    private static int FrameEdgeNear(byte[] data, int near)
    {
        int from = FirstAudioFrame(data);
        for (int end = near; end < data.Length; end++)
        {
            if (Beatweight.Formats.Mp3Info.Walk(data.AsSpan(from, end - from)).IsWhole)
                return end;
        }
        throw new InvalidOperationException("no frame edge");
    }
}
