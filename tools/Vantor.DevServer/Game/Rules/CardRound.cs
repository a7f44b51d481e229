using System.Security.Cryptography;

namespace Vantor.DevServer.Game.Rules;

/// <summary>A card from a 52-card deck: rank 2 to 14 (ace high), suit 0 to 3.</summary>
public readonly record struct Card(byte Rank, byte Suit)
{
    public static Card FromIndex(int index) => new((byte)(index / 4 + 2), (byte)(index % 4));
}

/// <summary>Game 1, higher card: player and dealer each get one card of the same deck; the higher rank wins.</summary>
public static class CardRound
{
    public const int GameId = 1;

    /// <summary>The dealt cards, the outcome and the payout (stake included): a win pays twice the bet, a tie returns it.</summary>
    public static (Card Player, Card Dealer, RoundOutcome Outcome, int Payout) Play(int bet)
    {
        int first = RandomNumberGenerator.GetInt32(52);
        int second = RandomNumberGenerator.GetInt32(51);
        if (second >= first)
            second++;
        var player = Card.FromIndex(first);
        var dealer = Card.FromIndex(second);
        var outcome = player.Rank.CompareTo(dealer.Rank) switch
        {
            > 0 => RoundOutcome.Win,
            < 0 => RoundOutcome.Lose,
            _ => RoundOutcome.Tie,
        };
        return (player, dealer, outcome, Payout(outcome, bet));
    }

    public static int Payout(RoundOutcome outcome, int bet) => outcome switch
    {
        RoundOutcome.Win => 2 * bet,
        RoundOutcome.Tie => bet,
        _ => 0,
    };
}

public enum RoundOutcome : byte
{
    Lose = 0,
    Win = 1,
    Tie = 2,
}
