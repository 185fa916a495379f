using System.Collections.Frozen;

namespace Beatweight.ContentServer;

/// <summary>
/// The files a server may hand out: the plain file names of its song folder and its preview folder,
/// taken when the server starts. A request names a file of this list whole or gets nothing, so no
/// path it carries can reach outside those two folders; and a file is listed, and served, only
/// while every link on its way (the folders' own included) leads to a place inside the content folder.
/// </summary>
internal sealed class ContentListing
{
    // Past this many links on one path it is a loop, or near enough.
    private const int MaxLinks = 40;

    private readonly string root;
    private readonly FrozenDictionary<string, string> songs;
    private readonly FrozenDictionary<string, string> previews;

    public ContentListing(string contentDir)
    {
        string given = Path.GetFullPath(contentDir);
        if (!Directory.Exists(given))
            throw new DirectoryNotFoundException("the content folder does not exist: " + given);
        // The folder itself may be reached through a link: that is where its owner put it.
        root = Resolve(given) ?? throw new DirectoryNotFoundException("the content folder cannot be reached: " + given);
        songs = List(Path.Combine(root, "temp"));
        previews = List(Path.Combine(root, "temp", "reviewList"));
    }

    public int Count => songs.Count + previews.Count;

    /// <summary>The full path of a listed file of a folder ("/temp/" or "/temp/reviewList/"), or null.</summary>
    public string? Find(string folder, string file)
    {
        FrozenDictionary<string, string>? listing = folder switch
        {
            UrlSignature.SongFolder => songs,
            UrlSignature.PreviewFolder => previews,
            _ => null,
        };
        if (listing is null || !listing.TryGetValue(file, out string? path))
            return null;
        // Looked at again: the folder may have changed since the start (a file swapped for a link).
        return Inside(path) is string now && now == path ? path : null;
    }

    private FrozenDictionary<string, string> List(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Inside(folder) is not string real || !Directory.Exists(real))
            return files.ToFrozenDictionary(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFileSystemEntries(real))
        {
            if (Inside(path) is string target && File.Exists(target))
                files[Path.GetFileName(path)] = target;
        }
        return files.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>Where a path really leads, when that is inside the content folder; else null.</summary>
    private string? Inside(string path)
    {
        string? real = Resolve(path);
        return real is not null && real.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? real : null;
    }

    /// <summary>
    /// The path with every link along it followed, component by component; null for a link that
    /// cannot be read or a chain of links too long to be anything but a loop.
    /// </summary>
    internal static string? Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full) ?? "";
        // The parts still to walk, the next one last.
        var todo = new List<string>();
        Push(todo, full[current.Length..]);
        int links = 0;
        while (todo.Count > 0)
        {
            string part = todo[^1];
            todo.RemoveAt(todo.Count - 1);
            if (part == ".")
                continue;
            if (part == "..")
            {
                // The walk so far holds no link, so its parent is its real parent.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // The target's own parts are walked as well: a ".." in it climbs from wherever the
            // links before it really lead, which tidying the text of the path would get wrong.
            if (Path.IsPathFullyQualified(target))
            {
                current = Path.GetPathRoot(target) ?? current;
                Push(todo, target[current.Length..]);
            }
            else
            {
                Push(todo, target);
            }
        }
        return current;
    }

    private static void Push(List<string> todo, string relative)
    {
        string[] parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
            todo.Add(parts[i]);
    }
}
