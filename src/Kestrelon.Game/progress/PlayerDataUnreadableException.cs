namespace Kestrelon.Game;

/// <summary>The save file exists but is not a player record (broken XML, a wrong value, an empty file).</summary>
public sealed class PlayerDataUnreadableException : Exception
{
    public PlayerDataUnreadableException()
    {
    }

    public PlayerDataUnreadableException(string message)
        : base(message)
    {
    }

    public PlayerDataUnreadableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
