/*
 * Checks the log upload, avatar and rank list routes over HTTP against the servers that the base
 * class starts. xUnit builds a new instance for each test, so a test begins with a fresh temporary
 * folder and no uploaded logs. The log tests put content in place through Upload and then read it
 * back by plain GET requests. The avatar tests need no setup and decode the returned bytes to
 * judge the picture itself.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using StbImageSharp;

namespace Vantor.DevServer.Tests;

public sealed class LogListingAndAvatarTests : ServersTest
{
    /// <summary>
    /// Sends the text as a multipart file under the field name "logtext". The reply body is
    /// compared with "true" here, so a failed upload stops the test at once instead of showing up
    /// later as a missing link.
    /// </summary>
    private async Task Upload(string text)
    {
        using var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(Encoding.UTF8.GetBytes(text));
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "logtext", "logtext.dat");
        using var response = await Web.PostAsync("/WS/LogInterface.ashx", form);
        Assert.Equal("true", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_listing_page_links_each_uploaded_log_which_reads_back_as_text()
    {
        // Has to run before the first upload, because the empty notice is only expected while the
        // folder holds no log.
        Assert.Contains("No log has been uploaded yet.", await Web.GetStringAsync("/WS/Logs"));
        await Upload("first <b>line</b>\n");
        await Upload("second\n");

        var page = await Web.GetStringAsync("/WS/Logs");
        // Group 1 captures the path without the quotes, which GetAsync then resolves against the
        // client's base address.
        var links = System.Text.RegularExpressions.Regex.Matches(page, "href=\"(/WS/Logs/[^\"]+\\.log)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(2, links.Count);
        var texts = new List<string>();
        foreach (var link in links)
        {
            using var response = await Web.GetAsync(link);
            Assert.Equal("text/plain", response.Content.Headers.ContentType!.MediaType);
            texts.Add(await response.Content.ReadAsStringAsync());
        }
        // The texts are sorted before comparing, so the test does not depend on the order of the
        // listing.
        Assert.Equal(["first <b>line</b>\n", "second\n"], texts.Order());
        // The first log contains a raw tag, so this fails if the listing shows log text without
        // escaping it.
        Assert.DoesNotContain("<b>", page);
    }

    /// <summary>
    /// The rows are a path that climbs out of the folder, a well-formed name that was not uploaded,
    /// and a name with another extension. The slash is written as %2F so that the client does not
    /// resolve the ".." itself before sending.
    /// </summary>
    [Theory]
    [InlineData("/WS/Logs/..%2Fdevserver.db")]
    [InlineData("/WS/Logs/nothing.log")]
    [InlineData("/WS/Logs/settings.json")]
    public async Task Only_uploaded_logs_are_served(string path)
    {
        // With one log present, the 404 cannot come merely from an empty upload folder.
        await Upload("kept\n");
        using var response = await Web.GetAsync(path);
        Assert.Equal(404, (int)response.StatusCode);
    }

    [Fact]
    public async Task An_avatar_is_a_png_that_stays_the_same_for_a_name_and_differs_between_names()
    {
        using var response = await Web.GetAsync("/avatars/Orsolya.png");
        Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
        var first = await response.Content.ReadAsByteArrayAsync();
        var image = ImageResult.FromMemory(first, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((96, 96), (image.Width, image.Height));
        // Pixels are four bytes in RGBA order, so index 3 is the alpha of the top left corner,
        // which must be transparent. The next index, (48 * 96 + 48) * 4 + 3 = 18627, is the alpha
        // at column 48, row 48, which must be opaque.
        Assert.Equal(0, image.Data[3]);
        Assert.Equal(255, image.Data[(48 * 96 + 48) * 4 + 3]);
        Assert.Equal(first, await Web.GetByteArrayAsync("/avatars/Orsolya.png"));
        Assert.NotEqual(first, await Web.GetByteArrayAsync("/avatars/Tamsin.png"));
    }

    [Theory]
    [InlineData("/avatars/a.b.png")]
    [InlineData("/avatars/Orsolya.jpg")]
    [InlineData("/avatars/%2E%2E.png")]
    public async Task Names_outside_the_avatar_form_are_not_found(string path)
    {
        using var response = await Web.GetAsync(path);
        Assert.Equal(404, (int)response.StatusCode);
    }

    [Fact]
    public async Task The_rank_list_names_each_head_picture_by_an_address_that_serves_it()
    {
        using var rank = JsonDocument.Parse(await Web.GetStringAsync("/avatars/rank"));
        var players = rank.RootElement.GetProperty("players").EnumerateArray().ToList();
        // Compares the whole sequence, so both the count of five and the ascending order are
        // checked.
        Assert.Equal([1, 2, 3, 4, 5], players.Select(p => p.GetProperty("rank").GetInt32()));
        foreach (var player in players)
        {
            var head = player.GetProperty("head").GetString()!;
            // The address is absolute, so the client can fetch it as it stands. The name goes in
            // unescaped, so a listed name must need no URL escaping.
            Assert.Equal(Servers.Http.BaseUrl + "/avatars/" + player.GetProperty("name").GetString() + ".png", head);
            var image = ImageResult.FromMemory(await Web.GetByteArrayAsync(head), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((96, 96), (image.Width, image.Height));
        }
    }
}
