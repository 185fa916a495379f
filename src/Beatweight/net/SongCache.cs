using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>
/// The songs on this machine: packaged ones in the packaged data folder, downloaded ones in the
/// persistent data folder's "mp3", the player's own in its "user-songs" (never downloaded). A downloaded song reaches its place whole or not at all.
/// </summary>
public static class SongCache
{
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

    /// <summary>Why a downloaded body cannot be a song, or null when it can.</summary>
    internal static string? Check(byte[] body)
    {
        if (body.Length == 0)
            return "the server sent an empty song file";
        if (!Formats.Mp3Info.LooksLikeMp3(body))
            return "the server sent something that is not MP3 audio";
        return null;
    }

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
