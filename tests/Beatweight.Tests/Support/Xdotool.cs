using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Threading;

namespace Beatweight.Tests.Support;

/// <summary>
/// Keys and clicks from outside the game, as the X server hands a player's to it (xdotool through
/// the XTEST extension): each press and its release come straight after each other, quicker than a frame.
/// </summary>
public static class Xdotool
{
    public const string Missing = "xdotool is not installed (CI installs it)";

    /// <summary>Whether the command is there.</summary>
    public static bool Available => Run("version").Code == 0;

    /// <summary>The game's window on the display, once it is mapped; waits up to the limit.</summary>
    public static string GameWindow(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            (int code, string output) = Run("search", "--onlyvisible", "--name", "^Beatweight$");
            string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null)
                return id.Trim();
            if (clock.Elapsed > limit)
                throw new TimeoutException("no game window on the display: " + output);
            Thread.Sleep(100);
        }
    }

    /// <summary>Gives the window the keyboard's focus and taps the key on it, with no delay between press and release.</summary>
    public static void Key(string window, string key)
    {
        Check(Run("windowfocus", "--sync", window));
        Check(Run("key", "--delay", "0", key));
    }

    /// <summary>Moves the pointer to a point of the game's canvas (720 × 1560, y up) and clicks there.</summary>
    public static void ClickCanvas(string window, Vector2 canvasPoint)
    {
        (int width, int height) = Size(window);
        // The game's view: the reference aspect, as large as the window holds, centred.
        float scale = MathF.Min(width / 720f, height / 1560f);
        float x = ((width - (720f * scale)) / 2f) + (canvasPoint.X * scale);
        float y = ((height - (1560f * scale)) / 2f) + ((1560f - canvasPoint.Y) * scale);
        Check(Run("windowfocus", "--sync", window));
        Check(Run("mousemove", "--window", window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture)));
        Thread.Sleep(200);
        Check(Run("click", "1"));
    }

    /// <summary>The window's size in pixels.</summary>
    public static (int Width, int Height) Size(string window)
    {
        (int code, string output) = Run("getwindowgeometry", "--shell", window);
        Check((code, output));
        int Value(string name) => int.Parse(output.Split('\n').Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    private static void Check((int Code, string Output) result)
    {
        if (result.Code != 0)
            throw new InvalidOperationException("xdotool failed: " + result.Output);
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
