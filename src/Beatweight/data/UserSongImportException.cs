namespace Beatweight.Data;

/// <summary>A file that cannot become one of the player's songs, with the reason in the player's words.</summary>
public sealed class UserSongImportException : Exception
{
    public UserSongImportException()
    {
    }

    public UserSongImportException(string message)
        : base(message)
    {
    }

    public UserSongImportException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
