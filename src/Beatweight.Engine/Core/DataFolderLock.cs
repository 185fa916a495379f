namespace Beatweight.Engine;

/// <summary>
/// One game at a time on a data folder: the save, the preferences and the caches are each rewritten
/// whole, so two games on one folder would keep only the last one's progress. The lock is a file
/// in the folder held open exclusively (an advisory lock the system drops when the game ends, killed
/// or not). Whoever holds it may also clear what a killed game left half-written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "beatweight.lock";

    // What a temporary file of ours ends with: saves and preferences ".tmp", downloads and imports ".part".
    private static readonly string[] temporaryEndings = [".tmp", ".part"];

    // The folders the game writes through temporary files, below the data folder.
    private static readonly string[] writtenFolders = ["", "json", "mp3", "audition", "user-songs"];

    private readonly FileStream? stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The folder this lock is on.</summary>
    public string Folder { get; }

    /// <summary>
    /// Whether the lock file is held. False when the folder cannot hold one (a read-only folder, where
    /// nothing can be written anyway and so nothing is at stake).
    /// </summary>
    public bool Held => stream is not null;

    /// <summary>
    /// Takes the folder's lock, or returns null when another game holds it. A folder that cannot take
    /// a lock file gives an unheld lock and the reason in <paramref name="problem"/>.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return new DataFolderLock(folder, null);
        }
    }

    /// <summary>
    /// Removes the temporary files a game killed mid-write left in the data folder (saves,
    /// preferences, downloads, imports). Only for the lock's holder: another game's files in the
    /// making are not leftovers. Returns how many went.
    /// </summary>
    public int RemoveLeftovers()
    {
        if (!Held)
            return 0;
        int removed = 0;
        foreach (string below in writtenFolders)
        {
            string folder = Path.Combine(Folder, below);
            if (!Directory.Exists(folder))
                continue;
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder))
                {
                    if (!IsTemporary(file))
                        continue;
                    try
                    {
                        File.Delete(file);
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning("cannot remove the leftover " + file + ": " + e.Message);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("cannot look for leftovers in " + folder + ": " + e.Message);
            }
        }
        return removed;
    }

    /// <inheritdoc/>
    public void Dispose() => stream?.Dispose();

    private static bool IsTemporary(string file)
    {
        foreach (string ending in temporaryEndings)
        {
            if (file.EndsWith(ending, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    // The system's word for a file another holds locked: a sharing violation (0x80070020), or on
    // systems that say it as errno, EWOULDBLOCK/EAGAIN (11).
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || e.HResult == 11;
}
