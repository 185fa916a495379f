using System.Runtime.InteropServices;
using System.Threading;

namespace Beatweight.App;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal end the game as closing its window does: the frame it is
/// on finishes, so every save already written stays whole, and the start-up closes what it opened.
/// A second signal, or a frame that does not finish within the grace time, ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly Action quit;
    private readonly TimeSpan grace;
    private readonly List<PosixSignalRegistration> registrations = [];
    private System.Threading.Timer? deadline;
    private int received;

    /// <param name="quit">Asks the loop to end after its frame; called on the signal's thread.</param>
    /// <param name="grace">How long the frame may take to finish before the process ends anyway.</param>
    public QuitSignals(Action quit, TimeSpan grace)
    {
        this.quit = quit;
        this.grace = grace;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others stand in for its console events.
            }
        }
    }

    /// <summary>The status a forced end leaves: 128 and the signal's number, as shells report a killed program.</summary>
    public static int ForcedStatus(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 129,
        PosixSignal.SIGINT => 130,
        _ => 143,
    };

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
            registration.Dispose();
        registrations.Clear();
        deadline?.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Handled here: the runtime would otherwise end the process in the middle of a frame.
        context.Cancel = true;
        int status = ForcedStatus(context.Signal);
        if (Interlocked.Increment(ref received) > 1)
        {
            Environment.Exit(status);
            return;
        }
        quit();
        deadline = new System.Threading.Timer(static state => Environment.Exit((int)state!), status, grace, Timeout.InfiniteTimeSpan);
    }
}
