using System.Globalization;
using System.Reflection;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Formats;

namespace Beatweight.Gameplay;

/// <summary>
/// The best run of each song, kept in the data folder as <c>replays/ID.bwreplay</c>: a run that
/// finishes or dies is kept when it beats the one kept (more stars, then won over lost over died,
/// then a higher score). Files are written in order with the save, off the frame thread where the
/// host allows it; a kept file's header is read once and remembered.
/// </summary>
public sealed class ReplayKeeper : Singleton<ReplayKeeper>
{
    /// <summary>The folder's name in the data folder.</summary>
    public const string FolderName = "replays";

    public const string Extension = ".bwreplay";

    private readonly Dictionary<int, RunReplayHeader?> kept = [];
    private readonly Dictionary<int, RunReplay> written = [];

    /// <summary>This game's version as a replay names it: the project's version, without build metadata.</summary>
    public static string GameVersion
    {
        get
        {
            Assembly assembly = typeof(ReplayKeeper).Assembly;
            string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? version[..plus] : version;
        }
    }

    /// <summary>Where song <paramref name="songId"/>'s best run is kept.</summary>
    public static string PathOf(int songId) =>
        Path.Combine(Storage.PersistentDataPath, FolderName, songId.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>The header of the best run kept for a song, or null.</summary>
    public RunReplayHeader? Best(int songId)
    {
        if (kept.TryGetValue(songId, out RunReplayHeader? known))
            return known;
        RunReplayHeader? head = null;
        string path = PathOf(songId);
        try
        {
            if (File.Exists(path))
            {
                using FileStream stream = File.OpenRead(path);
                head = RunReplayFile.ReadHeader(stream);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // A kept file that cannot be read is no best: the next run takes its place.
            Log.Warning("the kept run " + path + " cannot be read: " + e.Message);
        }
        kept[songId] = head;
        return head;
    }

    /// <summary>The best run kept for a song, whole; null (and a line) when there is none or it cannot be read.</summary>
    public RunReplay? Load(int songId)
    {
        if (written.TryGetValue(songId, out RunReplay? fresh))
            return fresh;
        string path = PathOf(songId);
        if (!File.Exists(path))
            return null;
        try
        {
            FileWriteQueue.Current.Flush();
            return LoadFile(path);
        }
        catch (FormatException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>Reads a replay file; throws <see cref="FormatException"/> naming the file and what is wrong.</summary>
    public static RunReplay LoadFile(string path)
    {
        try
        {
            using FileStream stream = File.OpenRead(path);
            return RunReplayFile.Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            throw new FormatException("the replay " + path + " cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Keeps <paramref name="replay"/> if it beats the run kept for its song; true when it was kept.</summary>
    public bool Offer(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (Best(replay.SongId) is RunReplayHeader best && !replay.Beats(best))
            return false;
        string path = PathOf(replay.SongId);
        byte[] head = RunReplayFile.HeadBytes(replay);
        byte[] body = RunReplayFile.BodyBytes(replay);
        kept[replay.SongId] = new RunReplayHeader(replay.GameVersion, replay.SongId, replay.MapHash, replay.Seed, replay.Outcome, replay.Score, replay.Stars, replay.Weight, replay.Money);
        written[replay.SongId] = replay;
        FileWriteQueue writes = FileWriteQueue.Current;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("the run of song " + replay.SongId.ToString(CultureInfo.InvariantCulture) + " cannot be kept: " + e.Message);
            writes.ReportFailure(e.Message);
            return false;
        }
        int song = replay.SongId;
        writes.Replace(path, head, body, error =>
        {
            if (error is not null)
            {
                Log.Error("the run of song " + song.ToString(CultureInfo.InvariantCulture) + " cannot be kept: " + error);
                writes.ReportFailure(error);
            }
            if (Trace.Enabled)
                Trace.Write("replay", ("what", error is null ? "kept" : "failed"), ("song", song), ("file", path));
        });
        return true;
    }

    /// <summary>
    /// Why a replay cannot play on this game, or null when it can: another game version, a song not in
    /// the catalogue, or a beat map changed since the run.
    /// </summary>
    public static string? Refusal(RunReplay replay, string gameVersion, byte[]? mapHash)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string song = replay.SongId.ToString(CultureInfo.InvariantCulture);
        if (!string.Equals(replay.GameVersion, gameVersion, StringComparison.Ordinal))
            return "this replay of song " + song + " was made by version " + replay.GameVersion + " of the game, and this is version " + gameVersion + ": it does not play";
        if (mapHash is null)
            return "song " + song + " of this replay is not in the catalogue: it does not play";
        if (!mapHash.AsSpan().SequenceEqual(replay.MapHash))
            return "song " + song + "'s beat map has changed since this replay was made: it does not play";
        return null;
    }

    /// <summary>Forgets what is remembered of the kept files (the data folder changed).</summary>
    public void Forget()
    {
        kept.Clear();
        written.Clear();
    }

    public override void Dispose()
    {
    }
}
