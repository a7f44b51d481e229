/*
 * Serves guest login, profile, coin balance and purchase checks as JSON over HTTP. Map ties the
 * routes to their handlers. All but the login first call Authenticated, which finds the account by
 * the request's token or yields the 401 answer to return. Accounts, tokens and used purchases are
 * kept by the AccountStore, and bad input is answered through HttpErrors.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vantor.DevServer.Accounts;

namespace Vantor.DevServer.Http;

/// <summary>
/// The account API below /api: a guest login that hands out a token (and names the game server), the
/// profile and coin balance for that token, and the check of a store purchase that credits its coins once.
/// </summary>
internal sealed class AccountApi(AccountStore store, AccountSettings settings, HttpErrors errors, Func<(string Host, int Port)?> gameServer)
{
    public const string Route = "/api";
    private const string TokenHeader = "Token";

    /// <summary>
    /// Fields are nullable because a client may leave them out; the handlers check them before use.
    /// </summary>
    public sealed record GuestLoginRequest(string? DeviceId);

    public sealed record PurchaseCheckRequest(string? ProductId, string? PurchaseToken);

    public void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup(Route);
        // The cast picks the overload that writes the returned IResult. A handler returning
        // Task<IResult> also fits RequestDelegate, which would ignore the result and send an empty
        // answer.
        api.MapPost("/login/guest", (Func<HttpContext, Task<IResult>>)GuestLogin);
        api.MapGet("/profile", (Func<HttpContext, IResult>)Profile);
        api.MapGet("/coins", (Func<HttpContext, IResult>)Coins);
        api.MapPost("/purchases/check", (Func<HttpContext, Task<IResult>>)CheckPurchase);
    }

    private async Task<IResult> GuestLogin(HttpContext context)
    {
        var (request, problem) = await JsonBody.ReadAsync<GuestLoginRequest>(context).ConfigureAwait(false);
        // A body problem takes precedence; the device id is checked only when the body was read.
        // The null-forgiving operators below rely on this check reporting a missing request or id.
        problem ??= DeviceIds.Problem(request?.DeviceId);
        if (problem is not null)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, problem);
        var login = store.GuestLogin(request!.DeviceId!);
        // Asked at each login, so the answer names the address known at that moment; null becomes
        // a null gameServer in the JSON.
        var game = gameServer();
        return Results.Json(new
        {
            token = login.Token,
            name = login.Account.Name,
            coins = login.Account.Coins,
            gameServer = game is { } address ? new { host = address.Host, port = address.Port } : null,
        });
    }

    /// <summary>
    /// Authenticated returns null on success, so the right side of ?? runs only when account is
    /// set. Coins works the same way.
    /// </summary>
    private IResult Profile(HttpContext context) =>
        Authenticated(context, out var account) ?? Results.Json(new { name = account!.Name, coins = account.Coins });

    private IResult Coins(HttpContext context) =>
        Authenticated(context, out var account) ?? Results.Json(new { coins = account!.Coins });

    /// <summary>
    /// The token is checked before the body is read, so a caller without a valid one gets 401
    /// whatever it sent.
    /// </summary>
    private async Task<IResult> CheckPurchase(HttpContext context)
    {
        if (Authenticated(context, out var account) is { } refused)
            return refused;
        var (request, problem) = await JsonBody.ReadAsync<PurchaseCheckRequest>(context).ConfigureAwait(false);
        if (problem is not null)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, problem);
        // The coin amount comes from the server's settings by product id; the client never states
        // it.
        if (request!.ProductId is not { } productId || !settings.Products.TryGetValue(productId, out long coins))
            return errors.Refuse(context, StatusCodes.Status400BadRequest, $"give a known \"productId\": one of {string.Join(", ", settings.Products.Keys)}");
        if (request.PurchaseToken is not { } purchaseToken || !PurchaseTokens.IsValid(purchaseToken))
            return errors.Refuse(context, StatusCodes.Status400BadRequest, $"give the store's \"purchaseToken\": {PurchaseTokens.Form}");
        // Whether a token was used before is decided by the store within this call. AlreadyUsed
        // becomes 409; any other outcome is answered with the credited amount and the balance.
        var check = store.CheckPurchase(account!.Id, productId, purchaseToken, coins);
        if (check.Outcome == PurchaseOutcome.AlreadyUsed)
            return errors.Refuse(context, StatusCodes.Status409Conflict, "this purchase token was already used; it credits nothing again");
        return Results.Json(new { credited = check.Credited, coins = check.Coins });
    }

    /// <summary>
    /// Null with the account of the request's token, or the refusal to answer. The token comes as
    /// "Authorization: Bearer &lt;token&gt;", or in the "Token" header as the shell's HTTP client sends it.
    /// </summary>
    private IResult? Authenticated(HttpContext context, out Account? account)
    {
        account = null;
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // A Bearer value wins over the Token header. The scheme matches in any letter case, so
        // "bearer abc" gives "abc"; a missing Authorization header or another scheme falls back to
        // Token.
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : context.Request.Headers[TokenHeader].ToString().Trim();
        if (token.Length == 0)
            return Unauthorized(context, "send \"Authorization: Bearer <token>\" (or \"Token: <token>\") with the token of /api/login/guest");
        // An unknown token leaves account null and gives a refusal, so callers may use account
        // only after a null result.
        account = store.FindByToken(token);
        return account is null ? Unauthorized(context, "the token is not one this server gave out; log in again") : null;
    }

    /// <summary>
    /// HTTP expects a 401 to name the accepted scheme, so the header is set here for both kinds of
    /// refusal.
    /// </summary>
    private IResult Unauthorized(HttpContext context, string reason)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return errors.Refuse(context, StatusCodes.Status401Unauthorized, reason);
    }
}
