/*
 * Checks that saved values survive a world reset, that a damaged store gives fallbacks and one
 * error, and that asset loading stays inside its folder.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class PrefsTests : EngineTest
{
    [Fact]
    public void Values_outlive_the_process_and_the_file_is_never_left_half_written()
    {
        Prefs.SetString("a", "first");
        Prefs.SetInt("n", 42);
        World.Reset();
        // The reset stands in for a restart: pointed at the same folder, the values have to come
        // back from the file.
        Storage.Configure(DataDir, RepoPaths.Assets);
        Assert.Equal("first", Prefs.GetString("a"));
        Assert.Equal(42, Prefs.GetInt("n"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void A_damaged_store_is_reported_and_read_as_empty()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Prefs.FilePath, "{ not json");
        Assert.Equal("fallback", Prefs.GetString("a", "fallback"));
        Assert.Single(Errors);
    }

    [Fact]
    public void Asset_paths_never_leave_the_content_folder()
    {
        // One path climbs out and the other is rooted; both give null rather than an exception.
        Assert.Null(Assets.LoadText("../README"));
        Assert.Null(Assets.LoadText("/etc/passwd"));
    }
}
