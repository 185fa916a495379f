/*
 * Checks that replays survive a round trip through RunReplayFile, and that spoiled files and
 * impossible bodies end in a FormatException. Sample supplies the replay that most cases start
 * from and Bytes turns one into file content. The spoiling helpers rely on the layout, which is a
 * head, a deflated body and the SHA-256 of that body. The remaining tests cover the map hash and
 * the interpolation of the runner's place between samples.
 */
using Beatweight.Rules;

namespace Beatweight.Tests.Formats;

/// <summary>The replay file: what goes in comes out, and a file that is not one this game wrote is refused with its reason.</summary>
public sealed class RunReplayFileTests
{
    /// <summary>
    /// Other tests depend on these values: WithStars on a version of five characters, the header
    /// check on the song, outcome, score and stars, and the interpolation theory on the sample
    /// times and places.
    /// </summary>
    private static RunReplay Sample() => new()
    {
        GameVersion = "1.2.3",
        SongId = 1001,
        MapHash = [.. Enumerable.Range(0, 32).Select(i => (byte)i)],
        Seed = -7,
        Outcome = ReplayOutcome.Lost,
        Score = 455,
        Stars = 2,
        Weight = 12,
        Money = 30,
        Draws = [3, 0, 4],
        SampleTimes = [0f, 0.5f, 1.25f],
        SampleXs = [0f, -0.4f, 0.85f],
        Decisions =
        [
            new(ReplayDecisionKind.Touch, 4, 0.5f),
            new(ReplayDecisionKind.Road, 0, 0.75f),
            new(ReplayDecisionKind.Died, 0, 1.25f),
            new(ReplayDecisionKind.Revive, 0, 1.25f),
        ],
    };

    private static byte[] Bytes(RunReplay replay)
    {
        using var stream = new MemoryStream();
        RunReplayFile.Write(stream, replay);
        return stream.ToArray();
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        RunReplay written = Sample();
        RunReplay read = RunReplayFile.Read(new MemoryStream(Bytes(written)));

        Assert.Equal(written.GameVersion, read.GameVersion);
        Assert.Equal((written.SongId, written.Seed, written.Outcome, written.Score, written.Stars, written.Weight, written.Money),
            (read.SongId, read.Seed, read.Outcome, read.Score, read.Stars, read.Weight, read.Money));
        Assert.Equal(written.MapHash, read.MapHash);
        Assert.Equal(written.Draws, read.Draws);
        Assert.Equal(written.SampleTimes, read.SampleTimes);
        Assert.Equal(written.SampleXs, read.SampleXs);
        Assert.Equal(written.Decisions, read.Decisions);
        // The header is read from a fresh stream, because Read has already moved through the other
        // one.
        RunReplayHeader head = RunReplayFile.ReadHeader(new MemoryStream(Bytes(written)));
        Assert.Equal((1001, ReplayOutcome.Lost, 455, 2), (head.SongId, head.Outcome, head.Score, head.Stars));
    }

    /// <summary>
    /// A row holds a name, a function that spoils good bytes, and text the error must contain. The
    /// later format is written as the little-endian bytes 2, 0 right after the four bytes of magic.
    /// The changed byte lies 40 from the end, which is eight before the 32-byte hash and so inside
    /// the body. The row with no deflate stream carries a correct hash for its bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "another kind of file", b => [.. "RIFF"u8.ToArray(), .. b[4..]], "not a replay file" },
        { "a later format", b => [.. b[..4], 2, 0, .. b[6..]], "format 2; this game reads format 1" },
        { "cut in its header", b => b[..20], "cut short" },
        { "cut in its body", b => b[..^6], "damaged or cut short" },
        { "cut by a byte", b => b[..^1], "damaged or cut short" },
        { "a byte of its body changed", b => Flip(b, b.Length - 40), "damaged or cut short" },
        { "an empty file", _ => [], "not a replay file" },
        { "a body that is no deflate stream", b => [.. RunReplayFile.HeadBytes(Sample()), .. Hashed([0xFF, 0xFF, 0xFF, 0xFF])], "damaged" },
        { "stars out of range", b => WithStars(b, 9), "0 to 3 stars" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_no_replay_of_this_format_is_refused_with_its_reason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        byte[] bytes = spoil(Bytes(Sample()));
        // Assert.Throws accepts the exact type only, so another exception, even one that derives
        // from FormatException, fails the case.
        FormatException e = Assert.Throws<FormatException>(() => RunReplayFile.Read(new MemoryStream(bytes)));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), what + ": " + e.Message);
    }

    /// <summary>
    /// These replays are wrong in their values, not in their bytes: times that run backwards, a NaN
    /// place, an undefined decision kind and a negative piece.
    /// </summary>
    public static TheoryData<string, RunReplay> Unplaceable => new()
    {
        { "a sample back in time", With(r => new RunReplay { SampleTimes = [0f, 1f, 0.5f], SampleXs = [0f, 0f, 0f], Decisions = r.Decisions }) },
        { "a place that is no number", With(r => new RunReplay { SampleTimes = [0f], SampleXs = [float.NaN], Decisions = r.Decisions }) },
        { "a decision back in time", With(r => new RunReplay { Decisions = [new(ReplayDecisionKind.Touch, 1, 2f), new(ReplayDecisionKind.Touch, 2, 1f)] }) },
        { "a decision of no kind", With(r => new RunReplay { Decisions = [new((ReplayDecisionKind)77, 1, 2f)] }) },
        { "a decision on no piece", With(r => new RunReplay { Decisions = [new(ReplayDecisionKind.Touch, -1, 2f)] }) },
    };

    [Theory]
    [MemberData(nameof(Unplaceable))]
    public void A_body_the_run_could_not_have_made_is_refused(string what, RunReplay replay)
    {
        FormatException e = Assert.Throws<FormatException>(() => RunReplayFile.Read(new MemoryStream(Bytes(replay))));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_count_larger_than_any_run_is_refused_before_anything_is_made_for_it()
    {
        // The body is a lone draw count of int.MaxValue with no draws behind it. It is deflated
        // and hashed correctly, so the reader gets as far as the count, and the error must mention
        // the draws.
        byte[] head = RunReplayFile.HeadBytes(Sample());
        using var body = new MemoryStream();
        // The deflate stream has to be disposed before body.ToArray runs, since its last bytes are
        // only written out then.
        using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(BitConverter.GetBytes(int.MaxValue));
        FormatException e = Assert.Throws<FormatException>(() => RunReplayFile.Read(new MemoryStream([.. head, .. Hashed(body.ToArray())])));
        Assert.Contains("draws", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_map_changed_in_anything_a_run_meets_has_another_hash()
    {
        // Two blocks, of which only the second varies, so a changed hash can be traced to one
        // argument.
        SongConfig[] Map(float time, string type, float x) =>
            [new SongConfig { id = 1, time = 1f, type = "c1", pos_x = 0f }, new SongConfig { id = 2, time = time, type = type, pos_x = x }];
        byte[] map = RunReplayFile.MapHash(Map(2f, "c4", 1f), 9f);

        // The array is built anew here, so equal hashes show that the content counts and not the
        // object.
        Assert.Equal(map, RunReplayFile.MapHash(Map(2f, "c4", 1f), 9f));
        Assert.NotEqual(map, RunReplayFile.MapHash(Map(2.01f, "c4", 1f), 9f));
        Assert.NotEqual(map, RunReplayFile.MapHash(Map(2f, "c3", 1f), 9f));
        Assert.NotEqual(map, RunReplayFile.MapHash(Map(2f, "c4", -1f), 9f));
        Assert.NotEqual(map, RunReplayFile.MapHash(Map(2f, "c4", 1f), 10f));
    }

    [Theory]
    // her place between samples, before the first and after the last
    [InlineData(0.25f, -0.2f)]
    [InlineData(1.25f, 0.85f)]
    [InlineData(-1f, 0f)]
    [InlineData(9f, 0.85f)]
    [InlineData(0.875f, 0.225f)]
    public void Her_place_between_samples_is_straight_between_them(float time, float x)
    {
        // At 0.25 she is halfway from 0 to -0.4, which gives -0.2. At 0.875 she is halfway from
        // the sample at 0.5 to the one at 1.25, so -0.4 + 1.25 / 2 = 0.225. Times outside the
        // samples give the nearest end's place.
        RunReplay replay = Sample();
        int cursor = 0;
        Assert.Equal(x, replay.XAt(time, ref cursor), 4);
        // A cursor left further on (a revive, a seek) finds the place again.
        cursor = 2;
        Assert.Equal(x, replay.XAt(time, ref cursor), 4);
    }

    /// <summary>
    /// The offset comes to 57 and holds only while the version is five one-byte characters. No hash
    /// is recomputed, yet the test expects the complaint about stars, so the change must not be
    /// reported as damage.
    /// </summary>
    private static byte[] WithStars(byte[] bytes, int stars)
    {
        // magic, format, version string (1 + 5), song, hash, seed, outcome, score: then the stars.
        int at = 4 + 2 + 6 + 4 + 32 + 4 + 1 + 4;
        byte[] copy = [.. bytes];
        BitConverter.GetBytes(stars).CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The hash covers the body as given, already compressed, and not the head.
    /// </summary>
    private static byte[] Hashed(byte[] body) => [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];

    /// <summary>
    /// XOR with 0x10 inverts one bit, so the byte is sure to differ. The input array stays as it
    /// was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = [.. bytes];
        copy[at] ^= 0x10;
        return copy;
    }

    private static RunReplay With(Func<RunReplay, RunReplay> make) => make(Sample());
}
