namespace Vantor.DevServer.Game.Rules;

/// <summary>The code in a <see cref="GameMessages.GameError"/> message.</summary>
public enum GameErrorCode
{
    UnknownMessage = 1,
    MalformedBody = 2,
    NotJoined = 3,
    BadToken = 4,
    UnknownGame = 5,
    InvalidBet = 6,
    InsufficientCoins = 7,
    /// <summary>No account store, or it failed.</summary>
    Unavailable = 8,
}

/// <summary>A refused game message: answered with <see cref="GameMessages.GameError"/>, the connection stays.</summary>
public sealed class GameRuleException(GameErrorCode code, string message) : Exception(message)
{
    public GameErrorCode Code { get; } = code;
}
