/*
 * Checks bundles fetched over HTTP from end to end. Each test starts its own loopback server,
 * sends a request with a DownloadHandlerAssetBundle through Fetch, then looks at the request's
 * result, the handler's bundle and the global list of open bundles. The requested path alone
 * decides what the server answers, and the bundle bytes are built once and shared by the tests.
 */
using System.Net;
using Vexal.Tests.Web;

namespace Vexal.Tests.Bundles;

public sealed class BundleDownloadTests : WebTest
{
    private static readonly byte[] s_bundle = BundleFixture.Everything("remote").Build();
    private readonly LoopbackHttpServer _server = new(Respond);

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static async Task Respond(HttpListenerContext context, byte[] _)
    {
        // Three cases come from the path: "/remote.vexal3d" gives 200 with the bundle, "/missing"
        // gives 404 with plain text, and another path such as "/garbage" gives 200 with that same
        // text.
        var path = context.Request.Url!.AbsolutePath;
        context.Response.StatusCode = path == "/missing" ? 404 : 200;
        var body = path == "/remote.vexal3d" ? s_bundle : "no bundle here"u8.ToArray();
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    [Fact]
    public void A_downloaded_bundle_opens_from_the_received_bytes()
    {
        var handler = new DownloadHandlerAssetBundle();
        using var request = new WebRequest(_server.BaseUrl + "remote.vexal3d") { DownloadHandler = handler };

        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.Success, operation.Result);
        Assert.Equal("remote", handler.AssetBundle!.Name);
        Assert.Same(handler.AssetBundle, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
        // The colour is reached through the template's reference to Logo, so this also shows that
        // references inside a downloaded bundle resolve.
        Assert.Equal(BundleFixture.LogoColor, handler.AssetBundle.LoadAsset<BundleHolder>("Hall")!.Picture!.GetPixel(1, 1));
    }

    [Theory]
    [InlineData("garbage", WebRequestResult.DataProcessingError, "not a zip archive")]
    [InlineData("missing", WebRequestResult.ProtocolError, "404")]
    public void A_body_that_is_no_bundle_fails_the_request(string path, WebRequestResult result, string reason)
    {
        var handler = new DownloadHandlerAssetBundle();
        using var request = new WebRequest(_server.BaseUrl + path) { DownloadHandler = handler };

        var operation = Fetch(request);

        Assert.Equal(result, operation.Result);
        Assert.Contains(reason, operation.Error);
        Assert.Null(handler.AssetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Downloading_an_open_bundle_again_fails_with_the_reason()
    {
        // Opens the bundle from memory first and leaves it open, so the download that follows
        // brings a bundle whose name is taken.
        Assert.NotNull(AssetBundle.LoadFromMemory(s_bundle));
        using var log = new LogCapture();
        var handler = new DownloadHandlerAssetBundle();
        using var request = new WebRequest(_server.BaseUrl + "remote.vexal3d") { DownloadHandler = handler };

        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.DataProcessingError, operation.Result);
        Assert.Contains("already open", operation.Error);
        Assert.Single(log.Problems, m => m.Contains("already open"));
    }
}
