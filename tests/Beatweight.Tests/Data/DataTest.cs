using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Data;

/// <summary>A test with its own content folder for fixture tables, and a way to start the game's data afresh.</summary>
public abstract class DataTest : EngineTest
{
    protected DataTest()
    {
        ContentDir = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(ContentDir);
        Storage.Configure(DataDir, ContentDir);
    }

    protected string ContentDir { get; }

    protected IEnumerable<string> InfoLines => LogLines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    /// <summary>Writes a table asset ("CSV/song_list" becomes CSV/song_list.csv under the content folder).</summary>
    protected void WriteTable(string assetPath, string text)
    {
        string file = Path.Combine(ContentDir, assetPath + ".csv");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>As if the game were quit and started again on the same data: every singleton and the preference store are dropped.</summary>
    protected void Restart()
    {
        World.Reset();
        Storage.Configure(DataDir, ContentDir);
        LogLines.Clear();
        Log.AddListener((level, text) => LogLines.Add((level, text)));
    }
}
