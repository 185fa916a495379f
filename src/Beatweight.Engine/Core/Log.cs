namespace Beatweight.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The one log of the game. <see cref="Enabled"/> is the single switch: when it is off, no line
/// reaches the console, the trace or any other listener.
/// </summary>
public static class Log
{
    /// <summary>
    /// The longest line the log passes on; a longer one is cut with "…(N more)". Text from files is
    /// cut sooner where it is logged; this is the backstop that keeps a huge value in a damaged file
    /// from becoming a log line (and a trace) of the same size.
    /// </summary>
    public const int MaxLineLength = 8192;

    private static readonly WorldLocal<List<Action<LogLevel, string>>> listenersOfWorld = new(static () => []);
    private static readonly WorldLocal<bool> enabled = new(static () => true);
    private static readonly WorldLocal<bool> toConsole = new(static () => false);

    /// <summary>When false, every line is dropped before any listener sees it (a new world starts with it on).</summary>
    public static bool Enabled
    {
        get => enabled.Value;
        set => enabled.Value = value;
    }

    /// <summary>Whether lines also go to standard error (the window build does this; tests do not).</summary>
    public static bool WriteToConsole
    {
        get => toConsole.Value;
        set => toConsole.Value = value;
    }

    /// <summary>Adds a listener for every line the switch lets through.</summary>
    public static void AddListener(Action<LogLevel, string> listener) => listenersOfWorld.Value.Add(listener);

    /// <summary>Removes a listener added with <see cref="AddListener"/>.</summary>
    public static void RemoveListener(Action<LogLevel, string> listener) => listenersOfWorld.Value.Remove(listener);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a warning line: something was wrong, and the game went on with a stated default.</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an information line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a line at the given level.</summary>
    public static void Write(LogLevel level, string text)
    {
        if (!Enabled)
            return;
        if (text.Length > MaxLineLength)
            text = LogText.Cut(text, MaxLineLength);
        if (WriteToConsole)
            Console.Error.WriteLine(level switch
            {
                LogLevel.Error => "error: " + text,
                LogLevel.Warning => "warning: " + text,
                _ => text,
            });
        List<Action<LogLevel, string>> listeners = listenersOfWorld.Value;
        for (int i = 0; i < listeners.Count; i++)
            listeners[i](level, text);
    }
}
