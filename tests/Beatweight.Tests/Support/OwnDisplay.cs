using System.Diagnostics;

namespace Beatweight.Tests.Support;

/// <summary>
/// A virtual X display of a test class's own, so its games in the window run beside the other
/// window tests instead of taking turns on the shared display (where a window that loses the focus
/// pauses its run). The server picks a free display number itself. Where no virtual X server can be
/// started the games use the shared display.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private readonly Process? server;

    public OwnDisplay()
    {
        if (!GameProcess.HasDisplay)
            return;
        try
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: the server chooses a free number and writes it on its output once it listens.
            foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1600x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(arg);
            server = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return;
        }
        if (server is null)
            return;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(number.Result, out int n))
            Display = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The display's name (":N"), or null for the shared one.</summary>
    public string? Display { get; }

    /// <summary>Sends the games this flow starts to this display.</summary>
    public void Use() => GameProcess.DisplayOfFlow = Display;

    public void Dispose()
    {
        if (server is null)
            return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}
