namespace Vantor.DevServer.Accounts;

/// <summary>A player account as the API and the game server show it.</summary>
public sealed record Account(long Id, string Name, long Coins);

/// <summary>A guest login: the account and the bearer token that now identifies it.</summary>
public sealed record Login(string Token, Account Account);

/// <summary>The outcome of checking a store purchase token.</summary>
public enum PurchaseOutcome
{
    Credited,
    AlreadyUsed,
}

/// <summary>What a purchase check did and the balance after it.</summary>
public sealed record PurchaseCheck(PurchaseOutcome Outcome, long Credited, long Coins);
