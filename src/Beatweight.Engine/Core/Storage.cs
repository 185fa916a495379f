namespace Beatweight.Engine;

/// <summary>The folders the game reads and writes, one set a world. The host sets them once at start.</summary>
public static class Storage
{
    private static readonly WorldLocal<Roots> roots = new(static () => new Roots());
    private static readonly WorldLocal<string?> dataHomeOfWorld = new(static () => null);

    /// <summary>
    /// A folder this world takes for $XDG_DATA_HOME instead of the environment's: games run side by
    /// side in one process (the tests) each keep their own. Null reads the environment.
    /// </summary>
    internal static string? DataHome
    {
        get => dataHomeOfWorld.Value;
        set => dataHomeOfWorld.Value = value;
    }

    /// <summary>Folder for saves, downloads and preferences.</summary>
    public static string PersistentDataPath => roots.Value.PersistentDataPath;

    /// <summary>Root of the packaged content (tables, configs, templates, atlases).</summary>
    public static string ContentRoot => roots.Value.ContentRoot;

    /// <summary>The read-only folder of files packaged with the game (music of the built-in songs).</summary>
    public static string StreamingAssetsPath => Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>The game's own data folder: where the program itself lives.</summary>
    public static string DataPath { get; } = TrimSlash(AppContext.BaseDirectory);

    /// <summary>Points the storage roots at the given folders; null keeps the default.</summary>
    public static void Configure(string? persistentDataPath, string? contentRoot)
    {
        Roots set = roots.Value;
        set.PersistentDataPath = TrimSlash(Path.GetFullPath(persistentDataPath ?? DefaultPersistentPath()));
        set.ContentRoot = TrimSlash(Path.GetFullPath(contentRoot ?? DefaultContentRoot()));
    }

    /// <summary>Where this system keeps a player's data (<see cref="PlatformFolders.Data"/>); <see cref="DataHome"/> stands for $XDG_DATA_HOME.</summary>
    public static string DefaultPersistentPath() =>
        PlatformFolders.CurrentData(static name => name == "XDG_DATA_HOME" && DataHome is not null ? DataHome : Environment.GetEnvironmentVariable(name));

    /// <summary>
    /// The "file://" address of an absolute path, escaped so that "#", "%", "?" and spaces in folder
    /// names stay part of the path: <c>new Uri(FileUrl(p)).LocalPath == p</c>.
    /// </summary>
    public static string FileUrl(string path)
    {
        // Each name is escaped on its own: UriBuilder and Uri would take a "%20" already in a
        // folder name for an escape and turn it into a space.
        string[] names = Path.GetFullPath(path).Split(Path.DirectorySeparatorChar);
        for (int i = 0; i < names.Length; i++)
            names[i] = Uri.EscapeDataString(names[i]);
        return new Uri("file://" + string.Join('/', names)).AbsoluteUri;
    }

    private static string TrimSlash(string path) =>
        path.Length > 1 ? path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : path;

    private static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    private sealed class Roots
    {
        public string PersistentDataPath = DefaultPersistentPath();
        public string ContentRoot = DefaultContentRoot();
    }
}
