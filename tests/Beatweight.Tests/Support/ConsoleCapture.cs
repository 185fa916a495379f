namespace Beatweight.Tests.Support;

/// <summary>Runs the game in-process with standard error caught, as a player would read it.</summary>
public static class ConsoleCapture
{
    public static (int Code, string Stderr) Run(Func<int> run)
    {
        TextWriter before = Console.Error;
        using var caught = new StringWriter();
        Console.SetError(caught);
        try
        {
            return (run(), caught.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }
}
