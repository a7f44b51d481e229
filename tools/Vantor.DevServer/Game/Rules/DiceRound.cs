using System.Security.Cryptography;

namespace Vantor.DevServer.Game.Rules;

/// <summary>What a dice bet is on.</summary>
public enum DiceBetKind : byte
{
    /// <summary>A sum of 8 to 12.</summary>
    High = 1,

    /// <summary>A sum of 2 to 6.</summary>
    Low = 2,

    /// <summary>One exact sum, 2 to 12.</summary>
    Sum = 3,
}

/// <summary>Game 2, dice: two dice are rolled; a bet on high, low or one sum wins or loses.</summary>
public static class DiceRound
{
    public const int GameId = 2;

    /// <exception cref="GameRuleException">The kind is unknown, or the sum does not go with it.</exception>
    public static void Check(DiceBetKind kind, byte sum)
    {
        bool valid = kind switch
        {
            DiceBetKind.High or DiceBetKind.Low => sum == 0,
            DiceBetKind.Sum => sum is >= 2 and <= 12,
            _ => false,
        };
        if (!valid)
            throw new GameRuleException(GameErrorCode.InvalidBet, $"a dice bet of kind {(byte)kind} with sum {sum} is not one: use kind 1 (high) or 2 (low) with sum 0, or kind 3 with a sum of 2 to 12");
    }

    public static (byte Die1, byte Die2, RoundOutcome Outcome, int Payout) Play(DiceBetKind kind, byte sum, int bet)
    {
        var die1 = (byte)RandomNumberGenerator.GetInt32(1, 7);
        var die2 = (byte)RandomNumberGenerator.GetInt32(1, 7);
        int rolled = die1 + die2;
        bool won = kind switch
        {
            DiceBetKind.High => rolled >= 8,
            DiceBetKind.Low => rolled <= 6,
            _ => rolled == sum,
        };
        return (die1, die2, won ? RoundOutcome.Win : RoundOutcome.Lose, won ? Payout(kind, sum, bet) : 0);
    }

    /// <summary>What a winning bet pays, stake included: twice the bet on high or low; on one sum the bet times 36 over the sum's ways to roll (rounded down).</summary>
    public static int Payout(DiceBetKind kind, byte sum, int bet) =>
        kind == DiceBetKind.Sum ? bet * (36 / WaysToRoll(sum)) : 2 * bet;

    public static int WaysToRoll(int sum) => 6 - Math.Abs(sum - 7);
}
