namespace Beatweight.Formats;

/// <summary>Opens a file for a header reader; a file that cannot be opened reads as none.</summary>
internal static class HeaderFile
{
    public static T Read<T>(string path, Func<Stream, T> read, T none)
    {
        try
        {
            using FileStream file = File.OpenRead(path);
            return read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return none;
        }
    }
}
