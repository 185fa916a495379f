using System.Diagnostics;
using System.Threading;

namespace Beatweight.Tests.Support;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
public static class GameProcess
{
    /// <summary>Whether a display is there for window tests.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplay = "no X display (DISPLAY is unset); CI runs these under a virtual display";

    private static readonly AsyncLocal<string?> displayOfFlow = new();

    /// <summary>The display the games of this flow open their windows on (<see cref="OwnDisplay"/>); null: DISPLAY's.</summary>
    public static string? DisplayOfFlow
    {
        get => displayOfFlow.Value;
        set => displayOfFlow.Value = value;
    }

    /// <summary>
    /// Runs the game with the arguments; returns the exit code and everything it printed. Entries of
    /// <paramref name="environment"/> are set for the game, or removed where the value is null.
    /// </summary>
    public static (int Code, string Output) Run(IEnumerable<string> args, int timeoutSeconds = 120, IReadOnlyDictionary<string, string?>? environment = null)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "beatweight.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (DisplayOfFlow is string display)
            start.Environment["DISPLAY"] = display;
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        start.ArgumentList.Add(game);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within " + timeoutSeconds + " s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
