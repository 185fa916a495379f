using System.Runtime.InteropServices;

namespace Beatweight.Engine;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either the old file or the new one, whole:
/// the new bytes go to a temporary file beside it, which is flushed to the disk, renamed over the
/// old file, and then the folder itself is flushed so the rename is on the disk too.
/// </summary>
public static partial class DurableFile
{
    private const int ReadOnlyDirectory = 0x10000; // O_RDONLY | O_DIRECTORY on Linux

    /// <summary>
    /// Writes <paramref name="head"/> and <paramref name="body"/> in place of the file at
    /// <paramref name="path"/>. A failed write (a full disk, a folder in the way) removes what it
    /// left of the temporary file and throws the IOException or UnauthorizedAccessException.
    /// <paramref name="beforeRename"/> runs between the flushed temporary file and the rename.
    /// The temporary file is <paramref name="temporaryPath"/> when given (tests point it at a device
    /// that fails), else a name of its own beside the file ending in ".tmp".
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, Action<string>? beforeRename = null, string? temporaryPath = null)
    {
        // A name of its own per write: two writers of one file (two games, or a write still going
        // when the next begins) never share, open or remove each other's temporary file.
        string temp = temporaryPath ?? path + "." + Path.GetRandomFileName() + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, temporaryPath is null ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(head);
                stream.Write(body);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a 0-byte or half-written temporary file; it is worth nothing.
            TryDelete(temp);
            throw;
        }
        beforeRename?.Invoke(temp);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }

    /// <summary>Flushes a folder's entries (a rename into it) to the disk; false where that cannot be done.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() && !OperatingSystem.IsMacOS())
            return false;
        try
        {
            int fd = Open(folder, OperatingSystem.IsLinux() ? ReadOnlyDirectory : 0);
            if (fd < 0)
                return false;
            bool synced = Fsync(fd) == 0;
            _ = Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
