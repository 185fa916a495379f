namespace Beatweight.Engine;

/// <summary>Thrown by <see cref="WindowHost.Run"/> before any native call when no display accepts a window.</summary>
public sealed class NoDisplayException : Exception
{
    /// <summary>An exception carrying <see cref="DisplayCheck.NoDisplayMessage"/>.</summary>
    public NoDisplayException()
        : base(DisplayCheck.NoDisplayMessage)
    {
    }

    /// <summary>An exception with its own message.</summary>
    public NoDisplayException(string message)
        : base(message)
    {
    }

    /// <summary>An exception with its own message and cause.</summary>
    public NoDisplayException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
