/*
 * Keeps a stake within 1 to 1,000,000, returning it unchanged or throwing the InvalidBet refusal.
 */
namespace Vantor.DevServer.Game.Rules;

/// <summary>The stake limits every game shares.</summary>
internal static class Bets
{
    /// <summary>
    /// Keeps payouts within an int: the largest, 36 times the bet, is 36,000,000.
    /// </summary>
    public const int Max = 1_000_000;

    public static int Check(int bet) =>
        bet is >= 1 and <= Max ? bet : throw new GameRuleException(GameErrorCode.InvalidBet, $"a bet of {bet} is outside 1 to {Max}");
}
