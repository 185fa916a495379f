/*
 * Feeds Mp3Info.Walk whole, cut, stripped and padded MP3 data and checks the frame count,
 * duration, stray bytes and end state it reports. Songs lists the files on disk for the theory
 * that compares a walk with the header's claims. The damaged variants are built in memory from
 * song 1003, with FirstFrameLength finding where its Info frame ends and ApeTag making a tag to
 * append.
 */
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Formats;

/// <summary>Walking an MP3 frame by frame: whole songs, cut ones, and songs with something else after a few frames.</summary>
public sealed class Mp3WalkTests
{
    /// <summary>
    /// The paths are relative to the assets folder and sorted, so case names and order do not
    /// depend on the machine or on the order the file system lists files in.
    /// </summary>
    public static TheoryData<string> Songs()
    {
        var songs = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3"), "*.mp3").Order())
            songs.Add(Path.GetRelativePath(RepoPaths.Assets, file));
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Assets, "server", "temp"), "*.mp3", SearchOption.AllDirectories).Order())
            songs.Add(Path.GetRelativePath(RepoPaths.Assets, file));
        return songs;
    }

    /// <summary>
    /// Reads the file again on each access, so a test that needs the bytes more than once keeps
    /// them in a local.
    /// </summary>
    private static byte[] Song => File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", "1003.mp3"));

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_song_and_preview_of_ours_is_whole_and_as_long_as_its_headers_say(string file)
    {
        byte[] data = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, file));

        Mp3Walk walk = Mp3Info.Walk(data);

        Assert.True(walk.IsWhole, file + ": " + walk);
        Assert.Equal(walk.DeclaredFrames, walk.Frames);
        Assert.Equal(Mp3Info.Parse(data)!.DurationMs, walk.DurationMs, 3);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1 / 3.0)]
    [InlineData(0.999)]
    public void A_song_cut_anywhere_is_not_whole_and_ends_in_a_cut_frame(double part)
    {
        // Half of song 1003 ends one byte into a frame: a cut header is a cut frame too.
        byte[] data = Song;
        Mp3Walk walk = Mp3Info.Walk(data.AsSpan(0, (int)(data.Length * part)));

        Assert.False(walk.IsWhole);
        Assert.True(walk.EndsInCutFrame);
        Assert.True(walk.Frames < walk.DeclaredFrames);
        // The allowance is one percent of the full duration: half the bytes must walk to less than
        // 51 percent of the time.
        Assert.True(walk.DurationMs < Mp3Info.Parse(data)!.DurationMs * (part + 0.01));
    }

    [Fact]
    public void A_song_without_its_info_frame_declares_no_frame_count()
    {
        // Nothing in such a file says how long it should be: only its length can tell the game.
        byte[] data = Song;
        Mp3Walk bare = Mp3Info.Walk(data.AsSpan(FirstFrameLength(data)));

        Assert.True(bare.IsWhole);
        Assert.Equal(-1, bare.DeclaredFrames);
        // Equal counts with and without the Info frame mean that Walk leaves that frame out of
        // Frames.
        Assert.Equal(Mp3Info.Walk(data).Frames, bare.Frames);
    }

    [Fact]
    public void A_song_without_its_info_frame_cut_inside_a_frame_is_read_and_walked_without_a_fault()
    {
        byte[] data = Song;
        byte[] bare = data[FirstFrameLength(data)..];
        ReadOnlySpan<byte> cut = bare.AsSpan(0, (bare.Length / 2) + 1);

        Assert.NotNull(Mp3Info.Parse(cut));
        Assert.True(Mp3Info.Walk(cut).EndsInCutFrame);
    }

    [Fact]
    public void A_few_frames_then_a_page_is_not_mp3_after_them()
    {
        // The page adds 20,026 bytes of plain ASCII, in which no byte is 0xFF, so no frame header
        // can begin inside it. The walk must then report the rest as stray, not as a cut frame.
        byte[] data = [.. Song[..4000], .. System.Text.Encoding.UTF8.GetBytes("<html><body>" + new string('x', 20_000) + "</body></html>")];

        Mp3Walk walk = Mp3Info.Walk(data);

        Assert.True(walk.IsMp3);
        Assert.False(walk.IsWhole);
        Assert.False(walk.EndsInCutFrame);
        Assert.True(walk.Stray > 0);
    }

    [Fact]
    public void Tags_at_the_end_are_not_stray_bytes_but_anything_else_is()
    {
        // An ID3v1 tag is 128 bytes long: the three letters and 125 more.
        byte[] id3v1 = [.. "TAG"u8, .. new byte[125]];
        byte[] ape = ApeTag();

        Assert.True(Mp3Info.Walk([.. Song, .. id3v1]).IsWhole);
        Assert.True(Mp3Info.Walk([.. Song, .. ape]).IsWhole);
        Assert.True(Mp3Info.Walk([.. Song, .. ape, .. id3v1]).IsWhole);
        Assert.Equal(5, Mp3Info.Walk([.. Song, 1, 2, 3, 4, 5]).Stray);
        // The five bytes now sit between the last frame and a valid tag. They still count as
        // stray, while the 128 bytes of the tag do not.
        Assert.Equal(5, Mp3Info.Walk([.. Song, 1, 2, 3, 4, 5, .. id3v1]).Stray);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E })]
    [InlineData(new byte[] { 0xFF, 0xFB })]
    public void Bytes_that_do_not_start_with_a_frame_are_not_mp3(byte[] data) => Assert.False(Mp3Info.Walk(data).IsMp3);

    // An APEv2 tag with one item, a footer and no header.
    private static byte[] ApeTag()
    {
        // The item is a four-byte little-endian value length (5), four bytes of flags, the key
        // with its terminating zero, then the value: 19 bytes in all.
        byte[] item = [5, 0, 0, 0, 0, 0, 0, 0, .. "Title"u8, 0, .. "Hello"u8];
        var footer = new byte[32];
        "APETAGEX"u8.CopyTo(footer);
        BitConverter.TryWriteBytes(footer.AsSpan(8), 2000);
        // The size field covers the item and the footer, here 19 + 32 = 51 bytes. A wrong size
        // would put the start of the tag in the wrong place.
        BitConverter.TryWriteBytes(footer.AsSpan(12), item.Length + 32);
        BitConverter.TryWriteBytes(footer.AsSpan(16), 1);
        return [.. item, .. footer];
    }

    /// <summary>
    /// Returns the offset of the second frame, which equals the length of the first. The scan
    /// starts at 4, past the first frame's own header, so it cannot find that frame again.
    /// </summary>
    private static int FirstFrameLength(byte[] data)
    {
        // Our songs have no ID3v2 tag: the Info frame is the first thing, and the next frame header follows it.
        for (int i = 4; i + 1 < data.Length; i++)
        {
            // Compressed audio can hold the same eleven set bits as a frame header, so a match
            // counts only if the walk from there is whole to the end of the file.
            if (data[i] == 0xFF && (data[i + 1] & 0xE0) == 0xE0 && Mp3Info.Walk(data.AsSpan(i)).IsWhole)
                return i;
        }
        throw new InvalidOperationException("no second frame");
    }
}
