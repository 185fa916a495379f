/*
 * Checks that a window placement survives saving and loading, that unusable files load as null,
 * and that FitTo adapts a saved placement to the present monitors. File tests work in a temporary
 * folder that Dispose deletes; the fitting tests are pure calculation over two side-by-side
 * monitors.
 */
using Beatweight.Engine;

namespace Beatweight.Tests.Engine;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Each is left, top, width, height; the second begins where the first ends, at x 1920.
    /// </summary>
    private static readonly (int, int, int, int)[] twoMonitors = [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)];

    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_placement_written_is_read_back_whole()
    {
        // The "deep" folder does not exist yet, so Save has to create it.
        string file = Path.Combine(folder, "deep", "window.json");
        var placement = new WindowPlacement(1, 2100, 40, 600, 1300);

        Assert.True(placement.Save(file));

        Assert.Equal(placement, WindowPlacement.Load(file));
    }

    /// <summary>
    /// In turn: empty, cut short, not an object, height missing, height not a number, and height
    /// too large for an integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"monitor\":0,\"x\":1,\"y\":2,\"width\":300}")]
    [InlineData("{\"monitor\":0,\"x\":1,\"y\":2,\"width\":300,\"height\":\"tall\"}")]
    [InlineData("{\"monitor\":0,\"x\":1,\"y\":2,\"width\":300,\"height\":1e40}")]
    public void A_damaged_or_partial_file_is_no_placement(string text)
    {
        string file = Path.Combine(folder, "window.json");
        File.WriteAllText(file, text);

        Assert.Null(WindowPlacement.Load(file));
        Assert.Null(WindowPlacement.Load(Path.Combine(folder, "missing.json")));
        // A folder's path must give null as well, not an exception.
        Assert.Null(WindowPlacement.Load(folder));
    }

    /// <summary>
    /// Centring gives (1920 - 600) / 2 = 660 and leaves y at 40. Off the right edge, x 1900 becomes
    /// 1872, which keeps 48 pixels on the monitor. A width of 20 is refused altogether.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement?> Fits => new()
    {
        { "where it was, on the second monitor", new(1, 2100, 40, 600, 1300), new(1, 2100, 40, 600, 1300) },
        { "on the first monitor", new(0, 100, 50, 540, 1000), new(0, 100, 50, 540, 1000) },
        { "its monitor is gone: centred on the first", new(3, 5000, 40, 600, 1000), new(0, 660, 40, 600, 1000) },
        { "taller than its monitor: held to it", new(0, 100, 0, 600, 1500), new(0, 100, 0, 600, 1080) },
        { "off the right edge: pulled back so it can be grabbed", new(0, 1900, 10, 600, 1000), new(0, 1872, 10, 600, 1000) },
        { "above the top: its title strip brought down", new(1, 2000, -300, 600, 1000), new(1, 2000, 0, 600, 1000) },
        { "too small to be a window", new(0, 10, 10, 20, 1000), null },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_placement_is_fitted_to_the_monitors_there_are_now(string name, WindowPlacement saved, WindowPlacement? expected)
    {
        // Compared by hand so that a failure message can carry the case's name.
        Assert.True(expected == saved.FitTo(twoMonitors), name + ": " + saved.FitTo(twoMonitors));
    }

    /// <summary>
    /// An empty monitor list gives null even for a placement of ordinary size.
    /// </summary>
    [Fact]
    public void Without_monitors_nothing_is_restored() =>
        Assert.Null(new WindowPlacement(0, 0, 0, 600, 1000).FitTo([]));
}
