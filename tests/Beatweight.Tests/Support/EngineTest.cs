using Beatweight.Engine;

namespace Beatweight.Tests.Support;

/// <summary>
/// Base of the tests that run the game: each test gets a world of its own (current for the test's
/// flow and what it starts, so tests run side by side), a private data folder, and a record of
/// every log line.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        World.Reset();
        DataDir = Directory.CreateTempSubdirectory("beatweight-test-").FullName;
        Storage.Configure(DataDir, RepoPaths.Assets);
        Log.AddListener(Record);
    }

    /// <summary>This test's own persistent data folder.</summary>
    protected string DataDir { get; }

    /// <summary>Every log line the switch let through, in order.</summary>
    protected List<(LogLevel Level, string Text)> LogLines { get; } = [];

    protected IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        World.Reset();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    private void Record(LogLevel level, string text) => LogLines.Add((level, text));
}
