using Beatweight.Tests.Support;

namespace Beatweight.Tests.Net;

public sealed class Mp3SniffTests
{
    // MPEG 1 layer III, 128 kbit/s, 44.1 kHz, no padding: frames of 417 bytes.
    private static readonly byte[] header = [0xFF, 0xFB, 0x90, 0x44];

    /// <summary>
    /// Only the four header bytes of each frame are set and the rest stays zero. The length comes
    /// from 144 * 128000 / 44100, rounded down to 417, so the next header sits exactly where the
    /// previous one says it should.
    /// </summary>
    private static byte[] Frames(int count, int prefix = 0)
    {
        byte[] bytes = new byte[prefix + count * 417];
        for (int i = 0; i < count; i++)
            header.CopyTo(bytes, prefix + i * 417);
        return bytes;
    }

    /// <summary>
    /// Puts a 10-byte tag header and 300 bytes of tag body before the frames, so audio begins at
    /// offset 310.
    /// </summary>
    private static byte[] WithId3(byte[] frames)
    {
        byte[] tagged = new byte[10 + 300 + frames.Length];
        "ID3"u8.CopyTo(tagged);
        tagged[3] = 4;
        // 300 as four 7-bit bytes: 2 * 128 + 44.
        tagged[8] = 2;
        tagged[9] = 44;
        frames.CopyTo(tagged, 310);
        return tagged;
    }

    [Fact]
    public void Every_song_and_preview_the_server_holds_counts_as_mp3()
    {
        string[] files = Directory.GetFiles(Path.Combine(RepoPaths.Assets, "server"), "*.mp3", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.True(Mp3Info.LooksLikeMp3(File.ReadAllBytes(f)), f));
    }

    /// <summary>
    /// A single frame passes because it ends exactly where the body does, while five stray bytes
    /// after it stand where a new header is due. The broken tag size holds 0x80, whose top bit a
    /// 7-bit size byte can't have. In the last headers, 0xFD marks layer II and a third byte of
    /// 0x00 gives no bit rate to work out a frame length from.
    /// </summary>
    public static TheoryData<string, byte[], bool> Bodies() => new()
    {
        { "bare frames", Frames(3), true },
        { "frames after an ID3 tag", WithId3(Frames(3)), true },
        { "a single frame", Frames(1), true },
        { "an HTML page", "<html><body>Not found</body></html>"u8.ToArray(), false },
        { "zeros", new byte[4096], false },
        { "a frame followed by rubbish", [.. Frames(1), 1, 2, 3, 4, 5], false },
        { "an ID3 tag and nothing after it", WithId3([])[..310], false },
        { "an ID3 tag with a broken size", [.. "ID3"u8, 4, 0, 0, 0x80, 0, 0, 0, .. Frames(2)], false },
        { "a layer II header", [0xFF, 0xFD, 0x90, 0x44, .. new byte[500]], false },
        { "a free-format header", [0xFF, 0xFB, 0x00, 0x44, .. new byte[500]], false },
        { "three bytes", [0xFF, 0xFB, 0x90], false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Only_mpeg_audio_counts_as_a_song(string what, byte[] body, bool mp3)
    {
        Assert.True(mp3 == Mp3Info.LooksLikeMp3(body), what);
    }
}
