/*
 * Exercises the login, profile, coins and purchase routes over HTTP, with servers, settings and
 * request helpers taken from ServersTest. A test usually logs in with a device id, sends the
 * returned token with later calls, and reads the coins again to see what the server really stored.
 * Refusals go through AssertRefused, which gets the expected status, the actual one and the JSON
 * body.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Vantor.DevServer.Tests;

public sealed class AccountApiTests : ServersTest
{
    /// <summary>
    /// The accepted shape is "test." followed by 32 lowercase hex digits. The refusal cases further
    /// down each depart from it in one respect, so keep them in line when changing this value.
    /// </summary>
    private const string PurchaseToken = "test.0123456789abcdef0123456789abcdef";

    [Fact]
    public async Task A_guest_login_gives_a_token_for_the_profile_and_coins_and_the_same_device_keeps_its_account()
    {
        var first = await LoginAsync("device-a");
        var (status, profile) = await SendAsync(HttpMethod.Get, "/api/profile", first);
        Assert.Equal(200, status);
        Assert.StartsWith("Guest-", profile.GetProperty("name").GetString());
        Assert.Equal(Settings.Accounts.StartingCoins, profile.GetProperty("coins").GetInt64());

        // A repeated login issues a new token for the same account without ending the old one: the
        // last assertion still reads the coins with the first token.
        var again = await LoginAsync("device-a");
        Assert.NotEqual(first, again);
        Assert.Equal(profile.GetProperty("name").GetString(), (await SendAsync(HttpMethod.Get, "/api/profile", again)).Body.GetProperty("name").GetString());
        var other = await LoginAsync("device-b");
        Assert.NotEqual(profile.GetProperty("name").GetString(), (await SendAsync(HttpMethod.Get, "/api/profile", other)).Body.GetProperty("name").GetString());
        Assert.Equal(Settings.Accounts.StartingCoins, await CoinsAsync(first));
    }

    [Fact]
    public async Task The_login_answer_names_the_game_server_and_the_token_also_works_in_the_shells_token_header()
    {
        using var response = await Web.PostAsJsonAsync("/api/login/guest", new { deviceId = "device-c" });
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(Servers.Game.Port, answer.GetProperty("gameServer").GetProperty("port").GetInt32());
        Assert.Equal("127.0.0.1", answer.GetProperty("gameServer").GetProperty("host").GetString());

        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/coins");
        // The Token header carries the bare token, with no "Bearer" scheme before it.
        request.Headers.Add("Token", answer.GetProperty("token").GetString());
        using var coins = await Web.SendAsync(request);
        Assert.Equal(200, (int)coins.StatusCode);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Basic abc")]
    [InlineData("Bearer ")]
    [InlineData("Bearer 0000000000000000000000000000000000000000000000000000000000000000")]
    public async Task Profile_and_coins_refuse_a_missing_or_unknown_bearer_token(string? authorization)
    {
        foreach (var path in new[] { "/api/profile", "/api/coins" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            // Adds the value without parsing it, so that an incomplete one such as "Bearer " isn't
            // rejected on the client side before the server can judge it.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await Web.SendAsync(request);
            AssertRefused(401, (int)response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement);
            // A 401 must also carry a WWW-Authenticate header naming the Bearer scheme; Single
            // fails if there is none or more than one.
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("""{"deviceId": ""}""")]
    [InlineData("""{"deviceId": "   "}""")]
    [InlineData("""{"deviceId": 5}""")]
    [InlineData("""{"deviceId": "a\u0001b"}""")]
    public async Task A_guest_login_without_a_usable_device_id_is_refused(string body)
    {
        using var response = await Web.PostAsync("/api/login/guest", new StringContent(body, Encoding.UTF8, "application/json"));
        AssertRefused(400, (int)response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement);
    }

    [Fact]
    public async Task A_purchase_token_credits_its_product_once_even_across_accounts_and_restarts()
    {
        var buyer = await LoginAsync("buyer");
        var (status, body) = await SendAsync(HttpMethod.Post, "/api/purchases/check", buyer, new { productId = "coins_550", purchaseToken = PurchaseToken });
        Assert.Equal(200, status);
        Assert.Equal(550, body.GetProperty("credited").GetInt64());
        long credited = Settings.Accounts.StartingCoins + 550;
        Assert.Equal(credited, body.GetProperty("coins").GetInt64());

        var (again, againBody) = await SendAsync(HttpMethod.Post, "/api/purchases/check", buyer, new { productId = "coins_550", purchaseToken = PurchaseToken });
        AssertRefused(409, again, againBody);
        // Another account asks for another product with the same token and still gets 409, so a
        // token is spent by itself and not per buyer or product.
        var other = await LoginAsync("someone else");
        Assert.Equal(409, (await SendAsync(HttpMethod.Post, "/api/purchases/check", other, new { productId = "coins_100", purchaseToken = PurchaseToken })).Status);

        // After the restart the spent token, both logins and both balances must still be known,
        // which holds only if the server keeps them outside its memory. The buyer stays at the
        // starting coins plus 550, credited once.
        Restart();
        Assert.Equal(409, (await SendAsync(HttpMethod.Post, "/api/purchases/check", buyer, new { productId = "coins_550", purchaseToken = PurchaseToken })).Status);
        Assert.Equal(credited, await CoinsAsync(buyer));
        Assert.Equal(Settings.Accounts.StartingCoins, await CoinsAsync(other));
    }

    /// <summary>
    /// One field is wrong in each case: an unknown or null product, then a token that is null, too
    /// short, in upper case, with another prefix or with a trailing newline. The newline case
    /// matters because a .NET regex ending in $ also matches before a final newline.
    /// </summary>
    [Theory]
    [InlineData("coins_999", PurchaseToken)]
    [InlineData(null, PurchaseToken)]
    [InlineData("coins_100", null)]
    [InlineData("coins_100", "test.0123")]
    [InlineData("coins_100", "test.0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("coins_100", "prod.0123456789abcdef0123456789abcdef")]
    [InlineData("coins_100", "test.0123456789abcdef0123456789abcdef\n")]
    public async Task A_purchase_check_with_an_unknown_product_or_a_token_not_of_the_store_credits_nothing(string? productId, string? purchaseToken)
    {
        var token = await LoginAsync("checker");
        var (status, body) = await SendAsync(HttpMethod.Post, "/api/purchases/check", token, new { productId, purchaseToken });
        AssertRefused(400, status, body);
        // The refusal status alone would not show that nothing was credited, so the balance is
        // read as well.
        Assert.Equal(Settings.Accounts.StartingCoins, await CoinsAsync(token));
    }

    [Fact]
    public async Task A_purchase_check_needs_a_login()
    {
        // No token argument is passed, so the request goes out without a login; product and
        // purchase token are well formed, leaving the login as the reason for the 401.
        var (status, body) = await SendAsync(HttpMethod.Post, "/api/purchases/check", json: new { productId = "coins_100", purchaseToken = PurchaseToken });
        AssertRefused(401, status, body);
    }
}
