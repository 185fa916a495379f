using System.Globalization;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// Where the window stood when the game last closed: its monitor, position and size, in screen
/// pixels. Kept in a small file of the data folder, read at the next start and checked against the
/// monitors there are then, so a window never opens off every screen.
/// </summary>
public sealed record WindowPlacement(int Monitor, int X, int Y, int Width, int Height)
{
    /// <summary>Smaller than this is no window a player meant to keep.</summary>
    public const int MinSide = 64;

    /// <summary>At least this much of the window's width and of its title strip stays on its monitor.</summary>
    public const int MinVisible = 48;

    /// <summary>The placement in the file, or null when there is none or it does not read.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 4096)
                return null;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            return Int(root, "monitor") is int monitor && Int(root, "x") is int x && Int(root, "y") is int y
                && Int(root, "width") is int width && Int(root, "height") is int height
                ? new WindowPlacement(monitor, x, y, width, height)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement whole, through a temporary file; false (and a log line) when it cannot be written.</summary>
    public bool Save(string path)
    {
        string json = string.Create(CultureInfo.InvariantCulture,
            $"{{\"monitor\":{Monitor},\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height}}}\n");
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            DurableFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(json), []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("could not keep the window's place in " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The placement to open with on these monitors (x, y, width, height of each, in screen pixels):
    /// on its own monitor when that is still there, else on the first; no larger than the monitor and
    /// moved so enough of it shows to be grabbed. Null when there is no monitor or the size is no size.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0 || Width < MinSide || Height < MinSide)
            return null;
        int index = Monitor >= 0 && Monitor < monitors.Count ? Monitor : 0;
        (int mx, int my, int mw, int mh) = monitors[index];
        if (mw < MinSide || mh < MinSide)
            return null;
        int width = Math.Min(Width, mw);
        int height = Math.Min(Height, mh);
        int x = X;
        int y = Y;
        if (index != Monitor)
        {
            // Its monitor is gone: the same place relative to the first one would be a guess; centre it.
            x = mx + (mw - width) / 2;
            y = my + (mh - height) / 2;
        }
        x = Math.Clamp(x, mx - width + MinVisible, mx + mw - MinVisible);
        y = Math.Clamp(y, my, my + mh - MinVisible);
        return new WindowPlacement(index, x, y, width, height);
    }

    private static int? Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : null;
}
