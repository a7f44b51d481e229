/*
 * Plays card and dice rounds through GameClient and checks every reply against rules worked out
 * again here. Each test logs in over HTTP for a token, joins a game with it over the socket, sends
 * bets and finally compares the balance with the one the HTTP API reports. Body builds message
 * bodies and Reply checks the header of an answer before handing out a reader, whose fields must
 * be read in the order the server wrote them. The refusal test runs one table of bad messages and
 * checks that neither the connection nor the coins suffer.
 */
using Vantor.DevServer.Game;
using Vantor.DevServer.Game.Rules;

namespace Vantor.DevServer.Tests;

/// <summary>Rounds of the sample games over real connections, settled against the accounts the HTTP API shows.</summary>
public sealed class GameRulesTests : ServersTest
{
    /// <summary>
    /// Built from the same settings as the running server, so that client and server agree on the
    /// protocol's parameters.
    /// </summary>
    private readonly GameProtocol _protocol = GameProtocol.From(Settings);

    [Fact]
    public async Task Card_rounds_follow_the_dealt_cards_and_settle_the_balance_in_encrypted_messages()
    {
        var token = await LoginAsync("card player");
        using var client = new GameClient(Servers.Game, _protocol);
        // Must come before the join: the messages after it go out with flags 6 and are transformed
        // with the keys agreed here.
        client.ExchangeKeys(Settings.Deployment.ServerPublicKey);
        long coins = Join(client, token, CardRound.GameId, flags: 6);
        var outcomes = new HashSet<RoundOutcome>();
        // With a fair deal a single round is won or lost nearly half the time, so forty rounds
        // make it practically certain that both outcomes turn up. Ties are rarer and are not
        // demanded.
        for (int round = 0; round < 40; round++)
        {
            // Bets cycle through 1 to 5, so a payout that ignored the stake would not pass.
            int bet = 1 + round % 5;
            client.Send(GameMessages.CardBet, 6, Body(b => b.WriteInt32(bet)));
            var reply = Reply(client, GameMessages.CardResult, 6);
            // The reads run left to right and follow the wire order: the player's rank and suit,
            // then the dealer's, then outcome, bet, payout and balance. Swapping any two misreads
            // all that follows.
            var (player, dealer) = (new Card(reply.ReadByte(), reply.ReadByte()), new Card(reply.ReadByte(), reply.ReadByte()));
            var outcome = (RoundOutcome)reply.ReadByte();
            Assert.Equal(bet, reply.ReadInt32());
            int payout = reply.ReadInt32();
            // ByteBuffer hands out a 64-bit value as text, hence the parse.
            long balance = long.Parse(reply.ReadInt64());

            Assert.All(new[] { player, dealer }, card => Assert.True(card.Rank is >= 2 and <= 14 && card.Suit <= 3, $"{card} is no card"));
            Assert.NotEqual(player, dealer);
            Assert.Equal(player.Rank > dealer.Rank ? RoundOutcome.Win : player.Rank < dealer.Rank ? RoundOutcome.Lose : RoundOutcome.Tie, outcome);
            // The payout includes the stake. A bet of 4 that wins pays 8 and raises the balance by
            // 4, a tie pays the 4 back, and a loss pays 0.
            Assert.Equal(outcome switch { RoundOutcome.Win => 2 * bet, RoundOutcome.Tie => bet, _ => 0 }, payout);
            Assert.Equal(coins - bet + payout, balance);
            coins = balance;
            outcomes.Add(outcome);
        }
        Assert.Contains(RoundOutcome.Win, outcomes);
        Assert.Contains(RoundOutcome.Lose, outcomes);
        Assert.Equal(coins, await CoinsAsync(token));
    }

    /// <summary>
    /// The second value counts only for a Sum bet; High and Low must send 0. The sums 7 and 2 are
    /// the most likely one and one of the two least likely, with 6 and 1 of the 36 possible rolls.
    /// </summary>
    [Theory]
    [InlineData(DiceBetKind.High, 0)]
    [InlineData(DiceBetKind.Low, 0)]
    [InlineData(DiceBetKind.Sum, 7)]
    [InlineData(DiceBetKind.Sum, 2)]
    public async Task Dice_rounds_pay_what_the_bet_kind_says_for_the_rolled_sum(DiceBetKind kind, byte sum)
    {
        var token = await LoginAsync("dice player");
        using var client = new GameClient(Servers.Game, _protocol);
        long coins = Join(client, token, DiceRound.GameId, flags: 0);
        for (int round = 0; round < 30; round++)
        {
            client.Send(GameMessages.DiceBet, 0, Body(b =>
            {
                b.WriteByte((byte)kind);
                b.WriteByte(sum);
                b.WriteInt32(3);
            }));
            var reply = Reply(client, GameMessages.DiceResult, 0);
            int die1 = reply.ReadByte(), die2 = reply.ReadByte();
            Assert.Equal(((byte)kind, sum), (reply.ReadByte(), reply.ReadByte()));
            var outcome = (RoundOutcome)reply.ReadByte();
            Assert.Equal(3, reply.ReadInt32());
            int payout = reply.ReadInt32();
            long balance = long.Parse(reply.ReadInt64());

            Assert.InRange(die1, 1, 6);
            Assert.InRange(die2, 1, 6);
            int rolled = die1 + die2;
            // A rolled 7 loses for both High and Low, since High starts at 8 and Low ends at 6.
            bool won = kind switch { DiceBetKind.High => rolled >= 8, DiceBetKind.Low => rolled <= 6, _ => rolled == sum };
            Assert.Equal(won ? RoundOutcome.Win : RoundOutcome.Lose, outcome);
            // With the stake of 3, a Sum bet on 7 pays 18, one on 2 pays 108, and High or Low pays
            // 6. The multipliers 6 and 36 hold just for the two sums listed above, so a new Sum
            // case needs its own here.
            int expected = kind == DiceBetKind.Sum ? 3 * (sum == 7 ? 6 : 36) : 2 * 3;
            Assert.Equal(won ? expected : 0, payout);
            Assert.Equal(coins - 3 + payout, balance);
            coins = balance;
        }
        Assert.Equal(coins, await CoinsAsync(token));
    }

    /// <summary>
    /// Each row holds a description, the game to join first (0 for none, 1 for cards, 2 for dice),
    /// the message id, its body and the expected code. Rows also pin the order of checks: an
    /// unknown game with a bad token reports UnknownGame. In the cut-short join, the length 5 is
    /// followed by just two bytes. The row over the balance needs StartingCoins + 1 to stay under
    /// the bet limit, or InvalidBet would come first.
    /// </summary>
    public static TheoryData<string, int, uint, byte[], GameErrorCode> RefusedMessages => new()
    {
        { "an unknown id", 0, 25000, [], GameErrorCode.UnknownMessage },
        { "a join whose text is cut short", 0, GameMessages.Join, [5, 0, 65, 66], GameErrorCode.MalformedBody },
        { "a join without a game id", 0, GameMessages.Join, Body(b => b.WriteString("x")), GameErrorCode.MalformedBody },
        { "a join with a byte too many", 0, GameMessages.Join, Body(b => { b.WriteString("x"); b.WriteInt32(1); b.WriteByte(0); }), GameErrorCode.MalformedBody },
        { "a join with a token never given out", 0, GameMessages.Join, Body(b => { b.WriteString("nope"); b.WriteInt32(1); }), GameErrorCode.BadToken },
        { "a join of a game that does not exist", 0, GameMessages.Join, Body(b => { b.WriteString("nope"); b.WriteInt32(3); }), GameErrorCode.UnknownGame },
        { "a card bet before joining", 0, GameMessages.CardBet, Body(b => b.WriteInt32(10)), GameErrorCode.NotJoined },
        { "a card bet at the dice game", 2, GameMessages.CardBet, Body(b => b.WriteInt32(10)), GameErrorCode.NotJoined },
        { "a dice bet at the card game", 1, GameMessages.DiceBet, Body(b => { b.WriteByte(1); b.WriteByte(0); b.WriteInt32(10); }), GameErrorCode.NotJoined },
        { "a card bet of two bytes", 1, GameMessages.CardBet, [1, 2], GameErrorCode.MalformedBody },
        { "a bet of zero", 1, GameMessages.CardBet, Body(b => b.WriteInt32(0)), GameErrorCode.InvalidBet },
        { "a negative bet", 1, GameMessages.CardBet, Body(b => b.WriteInt32(-5)), GameErrorCode.InvalidBet },
        { "a bet over the limit", 1, GameMessages.CardBet, Body(b => b.WriteInt32(1_000_001)), GameErrorCode.InvalidBet },
        { "a bet over the balance", 1, GameMessages.CardBet, Body(b => b.WriteInt32((int)Settings.Accounts.StartingCoins + 1)), GameErrorCode.InsufficientCoins },
        { "a dice bet of an unknown kind", 2, GameMessages.DiceBet, Body(b => { b.WriteByte(9); b.WriteByte(0); b.WriteInt32(10); }), GameErrorCode.InvalidBet },
        { "a dice bet on the sum 13", 2, GameMessages.DiceBet, Body(b => { b.WriteByte(3); b.WriteByte(13); b.WriteInt32(10); }), GameErrorCode.InvalidBet },
        { "a high bet with a sum", 2, GameMessages.DiceBet, Body(b => { b.WriteByte(1); b.WriteByte(5); b.WriteInt32(10); }), GameErrorCode.InvalidBet },
    };

    [Theory]
    [MemberData(nameof(RefusedMessages))]
    public async Task A_refused_game_message_gets_an_error_and_the_connection_and_balance_stay(string what, int joinedGame, uint msgId, byte[] body, GameErrorCode code)
    {
        var token = await LoginAsync("player");
        using var client = new GameClient(Servers.Game, _protocol);
        if (joinedGame != 0)
            Join(client, token, joinedGame, flags: 0);
        client.Send(msgId, 2, body);
        var error = Reply(client, GameMessages.GameError, 2);
        Assert.Equal(msgId, error.ReadUInt32());
        // The error body holds the refused id, the code and a text, in that order. The text is
        // read while the failure message is built, so it must stay the last read.
        Assert.True(code == (GameErrorCode)error.ReadInt32(), $"{what}: {error.ReadString()}");
        Assert.Contains(Log, line => line.StartsWith($"game server: refused message {msgId}: {code}", StringComparison.Ordinal));

        // Joining once more on the same connection proves that it is still open and usable, and
        // the reply shows the coins untouched.
        Assert.Equal(Settings.Accounts.StartingCoins, Join(client, token, CardRound.GameId, flags: 0));
        Assert.Equal(Settings.Accounts.StartingCoins, await CoinsAsync(token));
    }

    /// <summary>Joins <paramref name="gameId"/> and returns the coins the reply shows.</summary>
    private static long Join(GameClient client, string token, int gameId, byte flags)
    {
        // The token comes before the game id, and the reply gives the game id, the player's name
        // and the coins.
        client.Send(GameMessages.Join, flags, Body(b =>
        {
            b.WriteString(token);
            b.WriteInt32(gameId);
        }));
        var reply = Reply(client, GameMessages.Joined, flags);
        Assert.Equal(gameId, reply.ReadInt32());
        Assert.StartsWith("Guest-", reply.ReadString());
        return long.Parse(reply.ReadInt64());
    }

    private static ByteBuffer Reply(GameClient client, uint expectedId, byte expectedFlags)
    {
        var (head, body) = client.Next();
        var reader = new ByteBuffer(body);
        // An unexpected error is unpacked here, so the test fails with the server's own code and
        // text and not just with two differing ids.
        if (head.MsgId == GameMessages.GameError && expectedId != GameMessages.GameError)
            Assert.Fail($"expected message {expectedId}, got error {reader.ReadInt32()} {reader.ReadInt32()}: {reader.ReadString()}");
        // Replies must carry the flags of the request they answer, so callers pass the same flags
        // to Send and to this method.
        Assert.Equal((expectedId, expectedFlags), (head.MsgId, head.EncryptType));
        return reader;
    }

    private static byte[] Body(Action<ByteBuffer> write)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        return buffer.ToBytes();
    }
}
