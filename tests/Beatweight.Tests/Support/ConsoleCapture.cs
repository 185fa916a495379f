using System.Threading;

namespace Beatweight.Tests.Support;

/// <summary>
/// Runs the game in-process with its console caught, as a player would read it. Tests run side by
/// side, so the console is swapped once for writers that send each flow's lines to that flow's own
/// capture (and everyone else's to the real console): two tests catching stderr at once each read
/// only their own game.
/// </summary>
public static class ConsoleCapture
{
    private static readonly AsyncLocal<TextWriter?> caughtOut = new();
    private static readonly AsyncLocal<TextWriter?> caughtError = new();
    private static readonly Lazy<bool> installed = new(Install);

    /// <summary>Runs the game with standard error caught.</summary>
    public static (int Code, string Stderr) Run(Func<int> run)
    {
        (int code, _, string err) = RunBoth(run);
        return (code, err);
    }

    /// <summary>Runs the game with standard output and standard error caught.</summary>
    public static (int Code, string Stdout, string Stderr) RunBoth(Func<int> run)
    {
        _ = installed.Value;
        TextWriter? outBefore = caughtOut.Value;
        TextWriter? errorBefore = caughtError.Value;
        using var output = new StringWriter();
        using var error = new StringWriter();
        caughtOut.Value = output;
        caughtError.Value = error;
        try
        {
            int code = run();
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            caughtOut.Value = outBefore;
            caughtError.Value = errorBefore;
        }
    }

    private static bool Install()
    {
        Console.SetOut(new FlowWriter(Console.Out, caughtOut));
        Console.SetError(new FlowWriter(Console.Error, caughtError));
        return true;
    }

    // Writes to the flow's capture when it has one, else to the console it replaced.
    private sealed class FlowWriter(TextWriter console, AsyncLocal<TextWriter?> caught) : TextWriter
    {
        public override System.Text.Encoding Encoding => console.Encoding;

        private TextWriter Target => caught.Value ?? console;

        public override void Write(char value)
        {
            TextWriter target = Target;
            lock (target)
                target.Write(value);
        }

        public override void Write(string? value)
        {
            TextWriter target = Target;
            lock (target)
                target.Write(value);
        }

        public override void WriteLine(string? value)
        {
            TextWriter target = Target;
            lock (target)
                target.WriteLine(value);
        }

        public override void Flush()
        {
            TextWriter target = Target;
            lock (target)
                target.Flush();
        }
    }
}
