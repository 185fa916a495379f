namespace Beatweight.Tests.Songs;

/// <summary>
/// The repository's assets folder, found by walking up from the test binaries. The build copies the packaged
/// part of it next to the binaries as well; that copy lacks the content server's files, so folders inside
/// a build output are passed over.
/// </summary>
public static class PackagedContent
{
    public static string Assets { get; } = Find();

    public static string CataloguePath => Path.Combine(Assets, "CSV", "song_list.csv");

    public static string BeatMapPath(int id) => Path.Combine(Assets, "CSV", "Songs", $"{id}.csv");

    public static string PackagedMusicPath(int id) => Path.Combine(Assets, "StreamingAssets", "mp3", $"{id}.mp3");

    public static string ServedMusicPath(int id) => Path.Combine(Assets, "server", "temp", $"{id}.mp3");

    public static string PreviewPath(int id) => Path.Combine(Assets, "server", "temp", "reviewList", $"{id}r.mp3");

    private static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(assets, "CSV", "song_list.csv")) && !InBuildOutput(dir))
                return assets;
        }
        throw new DirectoryNotFoundException("no assets/CSV/song_list.csv above " + AppContext.BaseDirectory);
    }

    private static bool InBuildOutput(DirectoryInfo dir)
    {
        for (DirectoryInfo? d = dir; d is not null; d = d.Parent)
        {
            if (d.Name is "bin" or "obj")
                return true;
        }
        return false;
    }
}
