using System.Collections.Frozen;

namespace Beatweight.ContentServer;

/// <summary>
/// The files a server may hand out: the plain file names of its song folder and its preview folder,
/// taken when the server starts. A request names a file of this list whole or gets nothing, so no
/// path it carries can reach outside those two folders.
/// </summary>
internal sealed class ContentListing
{
    private readonly FrozenDictionary<string, string> songs;
    private readonly FrozenDictionary<string, string> previews;

    public ContentListing(string contentDir)
    {
        string root = Path.GetFullPath(contentDir);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException("the content folder does not exist: " + root);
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
        return listing is not null && listing.TryGetValue(file, out string? path) ? path : null;
    }

    private static FrozenDictionary<string, string> List(string folder)
    {
        if (!Directory.Exists(folder))
            return FrozenDictionary<string, string>.Empty;
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFiles(folder))
        {
            var info = new FileInfo(path);
            // A link could point anywhere; only real files of the folder are served.
            if (info.LinkTarget is null)
                files[info.Name] = info.FullName;
        }
        return files.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
