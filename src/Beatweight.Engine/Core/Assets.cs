namespace Beatweight.Engine;

/// <summary>
/// Packaged content addressed by asset path without extension ("CSV/song_list"), as the game names
/// it. Paths are resolved strictly inside <see cref="Storage.ContentRoot"/>.
/// </summary>
public static class Assets
{
    private static readonly string[] textExtensions = [".csv", ".json", ".txt", ".bytes", ""];

    /// <summary>The full file path of an asset, or null when it does not exist.</summary>
    public static string? Resolve(string assetPath, ReadOnlySpan<string> extensions)
    {
        if (string.IsNullOrEmpty(assetPath))
            return null;
        string root = Storage.ContentRoot;
        string basePath = Path.GetFullPath(Path.Combine(root, assetPath));
        // An asset path never leaves the content folder.
        if (!basePath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        foreach (string extension in extensions)
        {
            string candidate = basePath + extension;
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Reads a text asset, or returns null when there is none at that path.</summary>
    public static string? LoadText(string assetPath)
    {
        string? file = Resolve(assetPath, textExtensions);
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>Whether a text asset exists at that path.</summary>
    public static bool TextExists(string assetPath) => Resolve(assetPath, textExtensions) is not null;
}
