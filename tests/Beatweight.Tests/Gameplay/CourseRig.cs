using System.Globalization;
using System.Text;
using Beatweight.App;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>
/// The game's scene with its context resolved but the game itself never started, so that only the
/// course under test is built; frames are stepped by hand. Optionally a content folder of its own:
/// the packaged templates and pool configuration with fixture songs.
/// </summary>
internal sealed class CourseRig
{
    public const float Step = 1f / 60f;

    private readonly HeadlessHost host;

    public CourseRig()
    {
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(Step));
        GameScene.Load(showLog: true, leaveOut: ["Game/Services"]);
        // The entry object has resolved the scene context; without it the first frame never readies a run.
        Scene.DestroyImmediate(Scene.Find("Main")!);
    }

    public static BlockManager Builder => BlockManager.Instance;

    public static GamePoolManager Pools => GamePoolManager.Instance;

    public void Frames(int count) => host.Run(count);

    /// <summary>Steps frames until at least that much game time has passed.</summary>
    public void RunFor(float seconds) => host.Run((int)MathF.Ceiling(seconds / Step) + 1);

    /// <summary>
    /// A content folder under <paramref name="dataDir"/> with the packaged templates and pool
    /// configuration, and the given songs: (id, speed, beat map as "time code x; ..."). The storage
    /// reads from it from now on.
    /// </summary>
    public static string UseContent(string dataDir, params (int Id, float Speed, string Map)[] songs)
    {
        string content = Path.Combine(dataDir, "content");
        CopyTree(Path.Combine(RepoPaths.Assets, "Prefabs"), Path.Combine(content, "Prefabs"));
        Directory.CreateDirectory(Path.Combine(content, "Config"));
        File.Copy(Path.Combine(RepoPaths.Assets, "Config", "PoolConfig.json"), Path.Combine(content, "Config", "PoolConfig.json"));
        Directory.CreateDirectory(Path.Combine(content, "CSV", "Songs"));
        var list = new StringBuilder("id,name,goldNum,lockState,icon,author,bpm,level,speed,isDownload\n");
        foreach ((int id, float speed, string map) in songs)
        {
            list.Append(CultureInfo.InvariantCulture, $"{id},Song {id},0,0,song_{id},Tests,120,easy,{speed},0\n");
            File.WriteAllText(Path.Combine(content, "CSV", "Songs", id + ".csv"), BeatMap(map));
        }
        File.WriteAllText(Path.Combine(content, "CSV", "song_list.csv"), list.ToString());
        Storage.Configure(dataDir, content);
        return content;
    }

    /// <summary>A beat-map table from "time code x; time code x; ...", ids numbered from 1.</summary>
    public static string BeatMap(string map) => BeatMapCsv.Write(Songs.BeatMapFixture.Parse(map));

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
