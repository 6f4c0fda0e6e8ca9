namespace Kestrelon.Game;

/// <summary>
/// A content file that is missing or wrong. The message names the file and the field
/// ("content/enemies.json: enemies[12].fConfig_MoveSpeed: must be > 0"); the game does not start with it.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
