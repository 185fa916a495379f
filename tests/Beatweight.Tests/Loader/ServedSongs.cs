using Beatweight.Tests.Support;

namespace Beatweight.Tests.Loader;

/// <summary>
/// What the content server hands out in these tests: two downloadable songs, one preview, and the
/// packaged song 1001 as well, so a packaged song that does not decode can be fetched.
/// </summary>
public sealed class ServedSongs : IDisposable
{
    public ServedSongs()
    {
        Folder = Directory.CreateTempSubdirectory("beatweight-served-").FullName;
        string songs = Path.Combine(Folder, "temp");
        Directory.CreateDirectory(Path.Combine(songs, "reviewList"));
        string source = Path.Combine(RepoPaths.Assets, "server", "temp");
        foreach (string file in new[] { "1003.mp3", "1004.mp3", Path.Combine("reviewList", "1003r.mp3") })
            File.Copy(Path.Combine(source, file), Path.Combine(songs, file));
        File.Copy(Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", "1001.mp3"), Path.Combine(songs, "1001.mp3"));
    }

    public string Folder { get; }

    public byte[] Song(int id) => File.ReadAllBytes(Path.Combine(Folder, "temp", id + ".mp3"));

    public byte[] Preview(int id) => File.ReadAllBytes(Path.Combine(Folder, "temp", "reviewList", id + "r.mp3"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
