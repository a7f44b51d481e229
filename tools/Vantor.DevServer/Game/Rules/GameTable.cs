/*
 * Turns one game message into one reply. Handle picks a method by message id; that method reads
 * the whole body, checks the session and the bet, then builds the answer. Refusals travel as
 * GameRuleException and become error replies in Handle, as does a failure of the SQLite account
 * store. Between messages the only per-connection state here is the caller's GameSession, which
 * Join writes and the bets read, so a join has to come first.
 */
using Microsoft.Data.Sqlite;
using Vantor.DevServer.Accounts;

namespace Vantor.DevServer.Game.Rules;

/// <summary>A reply to one game message.</summary>
public readonly record struct GameReply(uint MsgId, byte[] Body);

/// <summary>Who a connection plays as and at which game, once it has joined.</summary>
public sealed class GameSession
{
    /// <summary>
    /// Null until a join succeeds; Join sets it together with GameId, and a later successful join
    /// replaces both.
    /// </summary>
    public long? AccountId { get; set; }

    /// <summary>
    /// Starts at 0, which matches neither game (1 and 2), so a bet before joining is refused.
    /// </summary>
    public int GameId { get; set; }
}

/// <summary>
/// The sample games' rules on the game server: a connection joins a game with its login token, then
/// each bet is settled against the account's coins in one step (stake taken, payout credited).
/// Every message gets exactly one reply; a refused one gets <see cref="GameMessages.GameError"/>.
/// </summary>
public sealed class GameTable(AccountStore accounts, Action<string>? log = null)
{
    private readonly Action<string> _log = log ?? (_ => { });

    /// <summary>
    /// Other exception types than the two caught here pass through to the caller.
    /// </summary>
    public GameReply Handle(GameSession session, uint msgId, byte[] body)
    {
        try
        {
            // The layout text only words the refusal of a malformed body. The reads in each method
            // decide what is accepted, so change the two together.
            return msgId switch
            {
                GameMessages.Join => Join(session, new BodyReader(msgId, body, "a text token and an i32 game id")),
                GameMessages.CardBet => CardBet(session, new BodyReader(msgId, body, "an i32 bet")),
                GameMessages.DiceBet => DiceBet(session, new BodyReader(msgId, body, "a u8 bet kind, a u8 sum and an i32 bet")),
                _ => throw new GameRuleException(GameErrorCode.UnknownMessage, $"message {msgId} is not one the game server knows; see the message table in the development server README"),
            };
        }
        catch (GameRuleException e)
        {
            _log($"game server: refused message {msgId}: {e.Code}: {e.Message}");
            return Error(msgId, e.Code, e.Message);
        }
        catch (SqliteException e)
        {
            // The exception's own message goes to the log only; the client gets a fixed text.
            _log($"game server: the account store failed on message {msgId}: {e.Message}");
            return Error(msgId, GameErrorCode.Unavailable, "the account store failed; the server's console shows why");
        }
    }

    /// <summary>
    /// The refused id goes inside the body, while the reply itself carries the GameError id.
    /// Clients read the fields in this order: id, code, reason.
    /// </summary>
    public static GameReply Error(uint msgId, GameErrorCode code, string reason)
    {
        var body = new ByteBuffer();
        body.WriteUInt32(msgId);
        body.WriteInt32((int)code);
        body.WriteString(reason);
        return new GameReply(GameMessages.GameError, body.ToBytes());
    }

    /// <summary>
    /// The session is written only after the body, game id and token have passed, so a refused join
    /// leaves an earlier one in force.
    /// </summary>
    private GameReply Join(GameSession session, BodyReader reader)
    {
        var token = reader.Text();
        int gameId = reader.Int32();
        reader.End();
        if (gameId is not (CardRound.GameId or DiceRound.GameId))
            throw new GameRuleException(GameErrorCode.UnknownGame, $"there is no game {gameId}; join game {CardRound.GameId} (cards) or {DiceRound.GameId} (dice)");
        var account = accounts.FindByToken(token)
            ?? throw new GameRuleException(GameErrorCode.BadToken, "the token is not one the server gave out; log in through /api/login/guest and send its token");
        session.AccountId = account.Id;
        session.GameId = gameId;
        var reply = new ByteBuffer();
        reply.WriteInt32(gameId);
        reply.WriteString(account.Name);
        reply.WriteInt64(account.Coins);
        return new GameReply(GameMessages.Joined, reply.ToBytes());
    }

    /// <summary>
    /// Body, join and stake are checked in that order, and the first failure decides the error
    /// code. A bet of 100 that wins pays 200, a tie 100 and a loss 0.
    /// </summary>
    private GameReply CardBet(GameSession session, BodyReader reader)
    {
        int bet = reader.Int32();
        reader.End();
        long account = JoinedTo(session, CardRound.GameId);
        Bets.Check(bet);
        var (player, dealer, outcome, payout) = CardRound.Play(bet);
        // The cards are drawn before the coins are checked. If Settle refuses, the exception drops
        // the round and the reply shows nothing of it.
        long coins = Settle(account, bet, payout);
        var reply = new ByteBuffer();
        reply.WriteByte(player.Rank);
        reply.WriteByte(player.Suit);
        reply.WriteByte(dealer.Rank);
        reply.WriteByte(dealer.Suit);
        reply.WriteByte((byte)outcome);
        reply.WriteInt32(bet);
        reply.WriteInt32(payout);
        reply.WriteInt64(coins);
        return new GameReply(GameMessages.CardResult, reply.ToBytes());
    }

    private GameReply DiceBet(GameSession session, BodyReader reader)
    {
        // The cast accepts any byte; DiceRound.Check below rejects kinds other than 1 to 3.
        var kind = (DiceBetKind)reader.Byte();
        byte sum = reader.Byte();
        int bet = reader.Int32();
        reader.End();
        long account = JoinedTo(session, DiceRound.GameId);
        // Has to run before Play, which treats an unknown kind as a bet on one sum and divides by
        // WaysToRoll(sum) on a win; that is 0 for a sum of 1 or 13. For a valid sum of 4 there are
        // 3 ways, so a bet of 100 pays 100 * (36 / 3) = 1200.
        DiceRound.Check(kind, sum);
        Bets.Check(bet);
        var (die1, die2, outcome, payout) = DiceRound.Play(kind, sum, bet);
        long coins = Settle(account, bet, payout);
        var reply = new ByteBuffer();
        reply.WriteByte(die1);
        reply.WriteByte(die2);
        reply.WriteByte((byte)kind);
        reply.WriteByte(sum);
        reply.WriteByte((byte)outcome);
        reply.WriteInt32(bet);
        reply.WriteInt32(payout);
        reply.WriteInt64(coins);
        return new GameReply(GameMessages.DiceResult, reply.ToBytes());
    }

    /// <summary>
    /// Both the game and the account have to match: a connection that joined game 1 is refused dice
    /// bets until it joins game 2.
    /// </summary>
    private static long JoinedTo(GameSession session, int gameId) =>
        session.GameId == gameId && session.AccountId is { } account
            ? account
            : throw new GameRuleException(GameErrorCode.NotJoined, $"join game {gameId} (message {GameMessages.Join}) before betting on it");

    /// <summary>
    /// Passes stake and payout in a single call and returns the balance to report. A null from the
    /// store is answered as InsufficientCoins.
    /// </summary>
    private long Settle(long account, int bet, int payout) =>
        accounts.Settle(account, bet, payout)
            ?? throw new GameRuleException(GameErrorCode.InsufficientCoins, $"a bet of {bet} is more than the account's coins; check the balance with /api/coins");
}
