using Beatweight.Engine;

namespace Beatweight.App;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        // Asked before anything starts, so the line is all a player without a display sees.
        if (WantsWindow(args) && !DisplayCheck.Available())
            return NoDisplay(DisplayCheck.NoDisplayMessage);
        try
        {
            return GameApp.Run(args);
        }
        catch (NoDisplayException e)
        {
            return NoDisplay(e.Message);
        }
    }

    // A command line that does not parse is left to the game, which prints the usage.
    private static bool WantsWindow(string[] args)
    {
        try
        {
            LaunchOptions options = CommandLine.Parse(args);
            return options.Command == LaunchCommand.Play && !options.Help && !options.Version;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static int NoDisplay(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
