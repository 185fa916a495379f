using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Beatweight.Rules;

namespace Beatweight.Formats;

/// <summary>
/// The replay file: "BWRP", the format's version (a little-endian 16-bit number), a plain header
/// (the game version, the song, the beat map's hash, the seed and how the run ended) and then,
/// deflated, the course's draws, her place across the road by music time and the run's decisions,
/// followed by the SHA-256 of the deflated bytes, so a file cut short or damaged is told from a whole
/// one. A reader checks the kind and the version first and takes nothing it cannot place.
/// </summary>
public static class RunReplayFile
{
    /// <summary>The version of the layout this code writes and reads.</summary>
    public const ushort FormatVersion = 1;

    public const int HashLength = 32;

    /// <summary>The most draws, samples or decisions a file may hold: hours of play at any frame rate.</summary>
    public const int MaxEntries = 4_000_000;

    /// <summary>The largest body a reader takes, in bytes.</summary>
    public const int MaxBodyBytes = 64 << 20;

    private const int MaxVersionChars = 64;

    private static ReadOnlySpan<byte> Magic => "BWRP"u8;

    /// <summary>
    /// The hash of a beat map as the run plays it: every row (time, code, x) and the course's speed.
    /// A map that changes in anything a run meets changes its hash.
    /// </summary>
    public static byte[] MapHash(IReadOnlyList<SongConfig> rows, float speed)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder();
        text.Append("speed ").Append(speed.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        foreach (SongConfig row in rows)
        {
            text.Append(row.time.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(row.type).Append(' ')
                .Append(row.pos_x.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>The file's plain part: its kind, version and header.</summary>
    public static byte[] HeadBytes(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.MapHash.Length != HashLength)
            throw new ArgumentException("a map hash is " + HashLength + " bytes", nameof(replay));
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(replay.GameVersion);
            writer.Write(replay.SongId);
            writer.Write(replay.MapHash);
            writer.Write(replay.Seed);
            writer.Write((byte)replay.Outcome);
            writer.Write(replay.Score);
            writer.Write(replay.Stars);
            writer.Write(replay.Weight);
            writer.Write(replay.Money);
        }
        return stream.ToArray();
    }

    /// <summary>The file's deflated part: draws, samples and decisions, and the hash of their deflated bytes.</summary>
    public static byte[] BodyBytes(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.SampleTimes.Length != replay.SampleXs.Length)
            throw new ArgumentException("every sample has a time and a place", nameof(replay));
        using var stream = new MemoryStream();
        using (var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(replay.Draws.Length);
            foreach (int draw in replay.Draws)
                writer.Write(draw);
            writer.Write(replay.SampleTimes.Length);
            for (int i = 0; i < replay.SampleTimes.Length; i++)
            {
                writer.Write(replay.SampleTimes[i]);
                writer.Write(replay.SampleXs[i]);
            }
            writer.Write(replay.Decisions.Length);
            foreach (ReplayDecision decision in replay.Decisions)
            {
                writer.Write((byte)decision.Kind);
                writer.Write(decision.Index);
                writer.Write(decision.Time);
            }
        }
        stream.Write(SHA256.HashData(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
        return stream.ToArray();
    }

    /// <summary>Writes the whole file.</summary>
    public static void Write(Stream stream, RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(HeadBytes(replay));
        stream.Write(BodyBytes(replay));
    }

    /// <summary>Reads the header only; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static RunReplayHeader ReadHeader(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        return Guard(() => Header(reader));
    }

    /// <summary>Reads a whole file; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static RunReplay Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        return Guard(() =>
        {
            RunReplayHeader head = Header(reader);
            byte[] rest = Rest(stream);
            if (rest.Length < HashLength || !SHA256.HashData(rest.AsSpan(0, rest.Length - HashLength)).AsSpan().SequenceEqual(rest.AsSpan(rest.Length - HashLength)))
                throw new FormatException("the replay file is damaged or cut short");
            using var deflate = new DeflateStream(new MemoryStream(rest, 0, rest.Length - HashLength), CompressionMode.Decompress);
            using var body = new BinaryReader(deflate, Encoding.UTF8, leaveOpen: true);
            int[] draws = new int[Count(body, "draws")];
            for (int i = 0; i < draws.Length; i++)
                draws[i] = body.ReadInt32();
            int samples = Count(body, "samples");
            float[] times = new float[samples];
            float[] xs = new float[samples];
            for (int i = 0; i < samples; i++)
            {
                times[i] = Finite(body.ReadSingle(), "a sample's time");
                xs[i] = Finite(body.ReadSingle(), "a sample's place");
                if (i > 0 && times[i] < times[i - 1])
                    throw new FormatException("the samples go back in time at " + i.ToString(CultureInfo.InvariantCulture));
            }
            var decisions = new ReplayDecision[Count(body, "decisions")];
            for (int i = 0; i < decisions.Length; i++)
            {
                var kind = (ReplayDecisionKind)body.ReadByte();
                if (!Enum.IsDefined(kind))
                    throw new FormatException("decision " + i.ToString(CultureInfo.InvariantCulture) + " is of no known kind (" + ((int)kind).ToString(CultureInfo.InvariantCulture) + ")");
                int index = body.ReadInt32();
                if (index < 0)
                    throw new FormatException("decision " + i.ToString(CultureInfo.InvariantCulture) + " names no piece of the course");
                float time = Finite(body.ReadSingle(), "a decision's time");
                if (i > 0 && time < decisions[i - 1].Time)
                    throw new FormatException("the decisions go back in time at " + i.ToString(CultureInfo.InvariantCulture));
                decisions[i] = new ReplayDecision(kind, index, time);
            }
            return new RunReplay
            {
                GameVersion = head.GameVersion,
                SongId = head.SongId,
                MapHash = head.MapHash,
                Seed = head.Seed,
                Outcome = head.Outcome,
                Score = head.Score,
                Stars = head.Stars,
                Weight = head.Weight,
                Money = head.Money,
                Draws = draws,
                SampleTimes = times,
                SampleXs = xs,
                Decisions = decisions,
            };
        });
    }

    private static RunReplayHeader Header(BinaryReader reader)
    {
        Span<byte> magic = stackalloc byte[4];
        if (reader.Read(magic) != magic.Length || !magic.SequenceEqual(Magic))
            throw new FormatException("not a replay file");
        ushort version = reader.ReadUInt16();
        if (version != FormatVersion)
            throw new FormatException("a replay of format " + version.ToString(CultureInfo.InvariantCulture) + "; this game reads format " + FormatVersion.ToString(CultureInfo.InvariantCulture));
        string gameVersion = reader.ReadString();
        if (gameVersion.Length > MaxVersionChars)
            throw new FormatException("the game version is too long");
        int song = reader.ReadInt32();
        byte[] hash = reader.ReadBytes(HashLength);
        if (hash.Length != HashLength)
            throw new EndOfStreamException();
        int seed = reader.ReadInt32();
        var outcome = (ReplayOutcome)reader.ReadByte();
        if (!Enum.IsDefined(outcome))
            throw new FormatException("the run ended in no known way");
        int score = reader.ReadInt32();
        int stars = reader.ReadInt32();
        if (stars is < 0 or > 3)
            throw new FormatException("a run has 0 to 3 stars, not " + stars.ToString(CultureInfo.InvariantCulture));
        return new RunReplayHeader(gameVersion, song, hash, seed, outcome, score, stars, reader.ReadInt32(), reader.ReadInt32());
    }

    private static byte[] Rest(Stream stream)
    {
        using var rest = new MemoryStream();
        byte[] buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (rest.Length + read > MaxBodyBytes + HashLength)
                throw new FormatException("the replay file is larger than any run makes");
            rest.Write(buffer, 0, read);
        }
        return rest.ToArray();
    }

    private static int Count(BinaryReader reader, string what)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxEntries)
            throw new FormatException("the file says it holds " + count.ToString(CultureInfo.InvariantCulture) + " " + what);
        return count;
    }

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new FormatException(what + " is not a number");

    private static T Guard<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException)
        {
            throw new FormatException(e is EndOfStreamException ? "the replay file is cut short" : "the replay file is damaged: " + e.Message, e);
        }
    }
}
