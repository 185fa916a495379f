using System.Globalization;
using System.Security.Cryptography;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Rules;

namespace Beatweight.Net;

/// <summary>
/// The songs on this machine: packaged ones in the packaged data folder, downloaded ones in the
/// persistent data folder's "mp3", the player's own in its "user-songs" (never downloaded). A downloaded song reaches its place whole or not at all.
/// </summary>
public static class SongCache
{
    // Cached files found good this session, by song: the length and write time they had then.
    private static readonly WorldLocal<Dictionary<int, (long Length, long Ticks)>> checkedOfWorld = new(static () => []);

    private static Dictionary<int, (long Length, long Ticks)> checkedFiles => checkedOfWorld.Value;

    /// <summary>Where a song's downloaded music lives (whether or not it is there).</summary>
    public static string CachedSongPath(int songID) => Path.Combine(CacheFolder, CdnUrl.SongFile(songID));

    /// <summary>Where a packaged song's music lives.</summary>
    public static string PackagedSongPath(int songID) => Path.Combine(Storage.StreamingAssetsPath, "mp3", CdnUrl.SongFile(songID));

    public static string CacheFolder => Path.Combine(Storage.PersistentDataPath, "mp3");

    /// <summary>Where a player's own song lives (its copy in the data folder), or null for any other song.</summary>
    public static string? UserSongPath(int songID) =>
        UserSongId.IsUserSong(songID) ? UserSongLibrary.Instance.AudioPath(songID) : null;

    /// <summary>Where downloaded previews live.</summary>
    public static string PreviewFolder => Path.Combine(Storage.PersistentDataPath, "audition");

    /// <summary>Where a song's downloaded preview lives (whether or not it is there).</summary>
    public static string CachedPreviewPath(int songID) => Path.Combine(PreviewFolder, CdnUrl.PreviewFile(songID));

    /// <summary>Whether the song's music is at hand without a download: packaged, the player's own, or its cache file exists.</summary>
    public static bool IsLocal(int songID) =>
        SongCommonData.InStreaming(songID) || UserSongPath(songID) is string mine && File.Exists(mine) || File.Exists(CachedSongPath(songID));

    /// <summary>
    /// Whether the song can be played from this machine now: packaged, the player's own, or
    /// cached in a file that still passes the download's check (one that does not is removed).
    /// </summary>
    public static bool ReadyToPlay(int songID)
    {
        if (SongCommonData.InStreaming(songID))
            return true;
        if (UserSongPath(songID) is string mine)
            return File.Exists(mine);
        return KeepCached(songID);
    }

    /// <summary>The file to play a song from: the packaged one, the player's own, else the cached one, else null.</summary>
    public static string? LocalSongPath(int songID)
    {
        if (SongCommonData.InStreaming(songID))
            return PackagedSongPath(songID);
        if (UserSongPath(songID) is string mine)
            return File.Exists(mine) ? mine : null;
        string cached = CachedSongPath(songID);
        return File.Exists(cached) ? cached : null;
    }

    /// <summary>
    /// Why a downloaded body cannot be the song's music, or null when it can: it must be the file
    /// the table of song files lists for the song (its length and SHA-256) when the table lists
    /// it, MP3 audio to its end holding every frame it says it has, and long enough for the song's
    /// course. A part of the song, a page after a few frames or another song is refused.
    /// </summary>
    internal static string? Check(int songID, ReadOnlySpan<byte> body)
    {
        if (body.Length == 0)
            return "the server sent an empty song file";
        if (SongFileManager.Instance.Get(songID) is SongFile listed)
        {
            if (body.Length != listed.bytes)
                return "the server sent " + body.Length + " bytes where song " + songID + " has " + listed.bytes;
            if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), listed.sha256, StringComparison.Ordinal))
                return "the server sent another file than song " + songID + " (its SHA-256 differs)";
        }
        Mp3Walk walk = Mp3Info.Walk(body);
        if (WholeMp3(walk) is string broken)
            return broken;
        double needed = NeededMs(songID);
        double have = walk.DurationMs;
        if (have < needed)
            return "the song file holds " + Seconds(have) + " s of music where the song's course needs " + Seconds(needed) + " s";
        return null;
    }

    /// <summary>Why a downloaded preview cannot be one, or null when it can: MP3 audio, whole.</summary>
    internal static string? CheckPreview(ReadOnlySpan<byte> body) =>
        body.Length == 0 ? "the server sent an empty preview file" : WholeMp3(Mp3Info.Walk(body));

    /// <summary>
    /// Whether a cached song's file is still one the game would have cached; a file that is not
    /// (cut short by an older game, damaged since) is removed so the song is downloaded again.
    /// Each file is read once a session while its length and time stay the same.
    /// </summary>
    internal static bool KeepCached(int songID)
    {
        string path = CachedSongPath(songID);
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
                return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var seen = (info.Length, info.LastWriteTimeUtc.Ticks);
        if (checkedFiles.TryGetValue(songID, out (long, long) known) && known == seen)
            return true;
        string? error;
        try
        {
            error = Check(songID, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot read it: " + e.Message;
        }
        if (error is null)
        {
            checkedFiles[songID] = seen;
            return true;
        }
        Log.Warning("the cached music of song " + songID + " is no good (" + error + "); it is removed and downloaded again");
        TryDelete(path);
        checkedFiles.Remove(songID);
        return false;
    }

    private static string? WholeMp3(Mp3Walk walk)
    {
        if (!walk.IsMp3 || walk.Frames == 0)
            return "the server sent something that is not MP3 audio";
        if (walk.Stray > 0 && !walk.EndsInCutFrame)
            return "the file holds something that is not MP3 audio after " + Seconds(walk.DurationMs) + " s of music";
        if (walk.Stray > 0 || walk.DeclaredFrames >= 0 && walk.Frames < walk.DeclaredFrames)
            return "the file is cut short after " + Seconds(walk.DurationMs) + " s of music"
                + (walk.DeclaredFrames >= 0 ? " (" + walk.Frames + " of its " + walk.DeclaredFrames + " frames)" : "");
        return null;
    }

    // The music a song's run plays through: to its beat map's last row, and on to where the run ends.
    private static double NeededMs(int songID)
    {
        float last = 0f;
        foreach (SongConfig row in SongDataManager.Instance.ReadData(songID))
            last = MathF.Max(last, row.time);
        return last <= 0f ? 0 : (last + RunLimits.EndAfterLastRow) * 1000.0;
    }

    private static string Seconds(double ms) => (ms / 1000.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the body to a temporary file in the cache folder, flushes it to the disk and renames it
    /// into place, so that a crash or a full disk never leaves a half song that counts as cached.
    /// Returns the error, or null.
    /// </summary>
    internal static string? Write(int songID, byte[] body) => WriteFile(CacheFolder, CdnUrl.SongFile(songID), body);

    /// <summary>As <see cref="Write"/>, for any file of the cache (a song or a preview).</summary>
    internal static string? WriteFile(string folder, string fileName, byte[] body)
    {
        string temp = Path.Combine(folder, "." + fileName + "." + Path.GetRandomFileName() + ".part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(body);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, Path.Combine(folder, fileName), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return "cannot write " + fileName + " to the cache: " + e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stray temporary file never counts as a song.
        }
    }
}
