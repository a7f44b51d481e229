/*
 * Exercises the push and event collector routes, and the two pages that belong with them, on live
 * servers. A push test registers a token, opens its event stream with OpenStream, sends to a topic
 * and reads the message with NextData. The collector test posts one batch twice and restarts the
 * servers to show that the events come back from disk. Malformed requests go through the base
 * class's AssertRefused, which looks at the server log as well as the answer.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Vantor.DevServer.Tests;

public sealed class PushAndCollectorTests : ServersTest
{
    [Fact]
    public async Task A_message_to_a_topic_reaches_the_open_stream_of_a_subscribed_device_only()
    {
        // Only dev-a names a topic. The second registration leaves topics out, which must be
        // accepted too.
        Assert.Equal(200, (await SendAsync(HttpMethod.Post, "/push/register", json: new { token = "dev-a", topics = new[] { "operator_7" } })).Status);
        Assert.Equal(200, (await SendAsync(HttpMethod.Post, "/push/register", json: new { token = "dev-b" })).Status);
        // Both streams are open before the message is sent, so a delivery count of 1 shows that
        // the topic, not the connection, decides who receives it.
        using var streamA = await OpenStream("dev-a");
        using var streamB = await OpenStream("dev-b");

        var (status, sent) = await SendAsync(HttpMethod.Post, "/push/send", json: new { topic = "operator_7", title = "Hall", body = "Table ready", data = new { room = "3" } });

        Assert.Equal(200, status);
        Assert.Equal(1, sent.GetProperty("delivered").GetInt32());
        // Only dev-a's stream is read. That dev-b got nothing follows from the count, since
        // waiting on a silent stream would just run into the timeout.
        var message = JsonDocument.Parse(await NextData(streamA.Reader)).RootElement;
        Assert.Equal(("operator_7", "Hall", "Table ready", "3"), (message.GetProperty("topic").GetString(), message.GetProperty("title").GetString(),
            message.GetProperty("body").GetString(), message.GetProperty("data").GetProperty("room").GetString()));
    }

    [Fact]
    public async Task Subscribing_and_unsubscribing_change_which_topics_reach_the_device()
    {
        await SendAsync(HttpMethod.Post, "/push/register", json: new { token = "dev-c" });
        // The stream is opened before the subscription, so this also shows that a new topic takes
        // effect on a connection already open.
        using var stream = await OpenStream("dev-c");
        Assert.Equal(200, (await SendAsync(HttpMethod.Post, "/push/subscribe", json: new { token = "dev-c", topic = "news" })).Status);
        Assert.Equal(1, (await SendAsync(HttpMethod.Post, "/push/send", json: new { topic = "news", body = "one" })).Body.GetProperty("delivered").GetInt32());
        Assert.Equal(200, (await SendAsync(HttpMethod.Post, "/push/unsubscribe", json: new { token = "dev-c", topic = "news" })).Status);
        // The stream is still open here, so a count of 0 is down to the unsubscription.
        Assert.Equal(0, (await SendAsync(HttpMethod.Post, "/push/send", json: new { topic = "news", body = "two" })).Body.GetProperty("delivered").GetInt32());
        Assert.Contains("\"one\"", await NextData(stream.Reader));
    }

    /// <summary>
    /// An unknown token gives 404, and a missing or empty field gives 400. The second row uses a
    /// token that was not registered either and still expects 400, so completeness is judged before
    /// the token is looked up. The last row has an event with an id and adid but none of its other
    /// fields.
    /// </summary>
    [Theory]
    [InlineData("/push/subscribe", "{\"token\":\"never-registered\",\"topic\":\"x\"}", 404)]
    [InlineData("/push/subscribe", "{\"token\":\"t\"}", 400)]
    [InlineData("/push/register", "{\"topics\":[]}", 400)]
    [InlineData("/push/send", "{\"topic\":\"x\"}", 400)]
    [InlineData("/collector/events", "{\"events\":[]}", 400)]
    [InlineData("/collector/events", "{\"events\":[{\"id\":\"1\",\"adid\":\"a\"}]}", 400)]
    public async Task Incomplete_requests_are_refused_with_the_reason(string path, string body, int status)
    {
        using var response = await Web.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        AssertRefused(status, (int)response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    [Fact]
    public async Task A_stream_for_an_unregistered_token_is_refused()
    {
        // This call waits for the complete body, so it returns because a refusal ends, unlike an
        // accepted stream, which stays open.
        using var response = await Web.GetAsync("/push/stream?token=nobody");
        Assert.Equal(404, (int)response.StatusCode);
    }

    [Fact]
    public async Task Collected_events_are_stored_once_by_id_and_survive_a_restart()
    {
        // The two events cover different shapes: e1 has a partner parameter and no revenue, while
        // e2 has empty parameters with a revenue and currency.
        var batch = new
        {
            events = new object[]
            {
                new { id = "e1", adid = "dev-1", appToken = "app", environment = "sandbox", token = "login", partnerParameters = new { level = "3" }, createdAt = "2026-01-01T00:00:00Z" },
                new { id = "e2", adid = "dev-1", appToken = "app", environment = "sandbox", token = "buy", partnerParameters = new { }, revenue = 4.99, currency = "USD", createdAt = "2026-01-01T00:00:01Z" },
            },
        };
        Assert.Equal(2, (await SendAsync(HttpMethod.Post, "/collector/events", json: batch)).Body.GetProperty("stored").GetInt32());
        // The same ids come again, so nothing new is stored and the count is 0 rather than 2.
        Assert.Equal(0, (await SendAsync(HttpMethod.Post, "/collector/events", json: batch)).Body.GetProperty("stored").GetInt32());

        // The restart keeps the database file and the ports, so Web still reaches the servers and
        // the events below must have been read from disk.
        Restart();

        var events = (await SendAsync(HttpMethod.Get, "/collector/events?adid=dev-1")).Body.GetProperty("events");
        // Expects the order of the batch, which is also the order of createdAt.
        Assert.Equal(["login", "buy"], events.EnumerateArray().Select(e => e.GetProperty("token").GetString()));
        Assert.Equal("3", events[0].GetProperty("partnerParameters").GetProperty("level").GetString());
        Assert.Equal((4.99, "USD"), (events[1].GetProperty("revenue").GetDouble(), events[1].GetProperty("currency").GetString()));
        var attribution = (await SendAsync(HttpMethod.Get, "/collector/attribution?adid=dev-1")).Body;
        Assert.Equal(("Organic", "Organic"), (attribution.GetProperty("network").GetString(), attribution.GetProperty("trackerName").GetString()));
    }

    [Fact]
    public async Task The_web_game_and_the_send_page_are_served()
    {
        var game = await Web.GetStringAsync("/webgame/");
        // The closing parenthesis is left out of the search text, so the calls may pass further
        // arguments after the path.
        foreach (var path in new[] { "OpenGame", "buttonClicked", "ExitGame" })
            Assert.Contains($"send(\"{path}\"", game);
        // Looks for the page's own script text, with the scheme taken from the deployment
        // settings. If the page and the settings name different schemes, this fails.
        Assert.Contains($"\"{Settings.Deployment.WebViewScheme}://\" + path", game);
        Assert.Contains("/push/send", await Web.GetStringAsync("/push"));
    }

    /// <summary>
    /// Returns as soon as the headers arrive, because buffering the body of an open stream would
    /// not finish. Reading the ": connected" line first ensures that the server has begun the
    /// stream before the caller sends anything. The caller owns the result and must dispose it.
    /// </summary>
    private async Task<StreamReaderOwner> OpenStream(string token)
    {
        var response = await Web.GetAsync("/push/stream?token=" + token, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(200, (int)response.StatusCode);
        var reader = new StreamReader(await response.Content.ReadAsStreamAsync());
        Assert.Equal(": connected", await reader.ReadLineAsync());
        return new StreamReaderOwner(response, reader);
    }

    /// <summary>
    /// Skips blank and comment lines until one starts with "data: ", then cuts off those 6
    /// characters. The 10 second limit covers the whole wait, not each line. If the stream closes
    /// first, ReadLineAsync gives null and the method throws instead of returning an empty message.
    /// </summary>
    private static async Task<string> NextData(StreamReader reader)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (await reader.ReadLineAsync(timeout.Token) is { } line)
            if (line.StartsWith("data: ", StringComparison.Ordinal))
                return line[6..];
        throw new EndOfStreamException("the stream ended before a message came");
    }

    /// <summary>
    /// Keeps the response alive for as long as its reader is in use, and lets a test release both
    /// with a single using.
    /// </summary>
    private sealed record StreamReaderOwner(HttpResponseMessage Response, StreamReader Reader) : IDisposable
    {
        public void Dispose()
        {
            Reader.Dispose();
            Response.Dispose();
        }
    }
}
