/*
 * Tests the static AssetBundleManager with real HTTP downloads. Download starts a frame task on a
 * host component, RunUntilFinished runs engine frames until the tasks end, and the tests then look
 * at the registered bundles, the download list and the server's request counts. The dictionary and
 * the list are separate state: deleting or unloading a URL clears its dictionary entry but can
 * leave it in the list. Both are static, so Dispose has to clear them for the next test.
 */
using Vexal;

namespace Vantor.Tests.assets;

/// <summary>Bundles downloaded by URL from a real HTTP server on 127.0.0.1, registered, deleted and unloaded.</summary>
public sealed class AssetBundleManagerTests : ShellTest
{
    private readonly BundleUrlServer _server = new();
    private readonly TaskHost _host;

    public AssetBundleManagerTests()
    {
        _server.Serve("Cards.vexal3d", Bundle("Cards", "deck"));
        _server.Serve("Dice.vexal3d", Bundle("Dice", "pips"));
        _host = new Scenode("Host").AddComponent<TaskHost>();
    }

    /// <summary>
    /// An empty component, needed because frame tasks are started on a Behaviour.
    /// </summary>
    private sealed class TaskHost : Behaviour;

    private static byte[] Bundle(string name, string note) => new AssetBundleBuilder(name).AddText("Note", note).Build();

    private string CardsUrl => _server.Url("Cards.vexal3d");

    private FrameTask Download(string url) => _host.StartTask(AssetBundleManager.DownloadAssetBundle(url, 0));

    private void RunUntilFinished(params FrameTask[] tasks)
    {
        // The limit is wall-clock time because the server is real: simulated frames may run far
        // faster than a response arrives.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (tasks.Any(t => !t.IsFinished))
        {
            Assert.True(DateTime.UtcNow < deadline, "the downloads did not end");
            Engine.Frame();
            // Gives the server and the network time to work between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The filter on the text leaves out other errors, such as the notice about a URL that was
    /// already requested.
    /// </summary>
    private IReadOnlyList<string> DownloadErrors() => LogOf(LogType.Exception).Concat(LogOf(LogType.Error)).Where(m => m.Contains("WWW download:")).ToList();

    [Fact]
    public void Two_downloads_of_one_url_started_in_one_frame_make_one_request()
    {
        var first = Download(CardsUrl);
        var second = Download(CardsUrl);
        RunUntilFinished(first, second);

        // The second task waits for the first one's request instead of sending its own, and both
        // end with the bundle registered.
        Assert.Equal(1, _server.RequestsOf("Cards.vexal3d"));
        var bundle = AssetBundleManager.GetAssetBundle(CardsUrl);
        Assert.Equal("deck", bundle!.LoadAsset<TextAsset>("Note")!.Text);
        Assert.Equal([CardsUrl], AssetBundleManager.listAssetBundleDownloaded);
        Assert.True(AssetBundleManager.dicAssetBundleDownloaded[CardsUrl]);
        Assert.Empty(DownloadErrors());

        RunUntilFinished(Download(CardsUrl));
        // The bundle is still registered, so a later download ends without asking the server.
        Assert.Equal(1, _server.RequestsOf("Cards.vexal3d"));
    }

    [Fact]
    public void A_failed_download_ends_its_waiters_with_its_error_and_the_next_request_downloads_again()
    {
        // One request is made to fail; the server answers the following one normally.
        _server.FailNext("Cards.vexal3d", 1);
        var first = Download(CardsUrl);
        var waiter = Download(CardsUrl);
        RunUntilFinished(first, waiter);

        Assert.Contains("该资源已下载 " + CardsUrl, LogOf(LogType.Error));
        var errors = DownloadErrors();
        // One error per task: the waiter reports the HTTP 500 of a request it did not send.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("WWW download:HTTP 500", e));
        Assert.Null(AssetBundleManager.GetAssetBundle(CardsUrl));
        // The entry must go, or the next call would take the URL as still downloading and not try
        // again.
        Assert.False(AssetBundleManager.dicAssetBundleDownloaded.ContainsKey(CardsUrl), "a failed URL no longer counts as downloading");
        Assert.Empty(AssetBundleManager.listAssetBundleDownloaded);

        RunUntilFinished(Download(CardsUrl));
        // The failed request and the retry make two; the waiter added none.
        Assert.Equal(2, _server.RequestsOf("Cards.vexal3d"));
        Assert.NotNull(AssetBundleManager.GetAssetBundle(CardsUrl));
        Assert.Equal([CardsUrl], AssetBundleManager.listAssetBundleDownloaded);
    }

    [Fact]
    public void A_download_stopped_before_it_ends_leaves_no_waiter_hanging()
    {
        var first = Download(CardsUrl);
        var waiter = _host.StartTask(AssetBundleManager.DownloadAssetBundle(CardsUrl, 0));
        // The waiter depends on a task that will now not complete, so it has to be ended with an
        // error. Otherwise RunUntilFinished would hit its time limit.
        _host.StopTask(first);
        RunUntilFinished(waiter);

        Assert.Contains(DownloadErrors(), e => e.Contains("was stopped before it ended"));
        Assert.Null(AssetBundleManager.GetAssetBundle(CardsUrl));
        RunUntilFinished(Download(CardsUrl));
        Assert.NotNull(AssetBundleManager.GetAssetBundle(CardsUrl));
    }

    [Fact]
    public void Deleting_closes_the_bundle_destroying_its_assets_and_forgets_the_url_but_not_the_download()
    {
        RunUntilFinished(Download(CardsUrl));
        var note = AssetBundleManager.GetAssetBundle(CardsUrl)!.LoadAsset<TextAsset>("Note")!;

        // Deleting an unknown URL does nothing, as the asset of the other bundle shows by staying
        // alive.
        AssetBundleManager.DeleteAssetBundle(_server.Url("Unknown.vexal3d"));
        Assert.True(note.IsAlive);
        AssetBundleManager.DeleteAssetBundle(CardsUrl);

        Assert.False(note.IsAlive);
        Assert.Null(AssetBundleManager.GetAssetBundle(CardsUrl));
        Assert.False(AssetBundleManager.dicAssetBundleDownloaded.ContainsKey(CardsUrl));
        // The list keeps the URL after deletion, but it does not stop a new download: the request
        // count below goes from 1 to 2.
        Assert.Equal([CardsUrl], AssetBundleManager.listAssetBundleDownloaded);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        RunUntilFinished(Download(CardsUrl));
        Assert.Equal(2, _server.RequestsOf("Cards.vexal3d"));
    }

    [Fact]
    public void Deleting_all_closes_the_downloaded_bundles_only_and_empties_the_download_list()
    {
        RunUntilFinished(Download(CardsUrl));
        var added = AssetBundle.LoadFromMemory(Bundle("Dice", "pips"))!;
        AssetBundleManager.AddAssetBundle("local:dice", added);
        // A second bundle under a key already in use does not replace the first, which is checked
        // below by identity.
        AssetBundleManager.AddAssetBundle("local:dice", AssetBundle.LoadFromMemory(Bundle("Other", "x"))!);

        // Deletion covers the URLs in the download list. The bundle added by hand is not in that
        // list, so it stays registered.
        AssetBundleManager.DeleteAllAssetBundle();

        Assert.Null(AssetBundleManager.GetAssetBundle(CardsUrl));
        Assert.Same(added, AssetBundleManager.GetAssetBundle("local:dice"));
        Assert.True(AssetBundleManager.dicAssetBundleDownloaded["local:dice"]);
        Assert.Empty(AssetBundleManager.listAssetBundleDownloaded);
    }

    [Fact]
    public void Unloading_all_forgets_every_url_keeps_the_loaded_assets_and_the_download_list()
    {
        var diceUrl = _server.Url("Dice.vexal3d");
        RunUntilFinished(Download(CardsUrl), Download(diceUrl));
        var note = AssetBundleManager.GetAssetBundle(CardsUrl)!.LoadAsset<TextAsset>("Note")!;

        // Unlike deletion, this closes the bundles but leaves assets already loaded from them
        // alive and readable.
        AssetBundleManager.UnloadAll();

        Assert.Null(AssetBundleManager.GetAssetBundle(CardsUrl));
        Assert.Null(AssetBundleManager.GetAssetBundle(diceUrl));
        Assert.Empty(AssetBundleManager.dicAssetBundleDownloaded);
        // Compared as sets because the two downloads may finish in either order.
        Assert.Equal(new HashSet<string> { CardsUrl, diceUrl }, AssetBundleManager.listAssetBundleDownloaded.ToHashSet());
        Assert.True(note.IsAlive);
        Assert.Equal("deck", note.Text);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    public override void Dispose()
    {
        // Both calls are needed. UnloadAll clears all registered bundles, including those added by
        // hand, but keeps the download list, which DeleteAllAssetBundle then empties. They run
        // before the base class shuts the engine down.
        AssetBundleManager.UnloadAll();
        AssetBundleManager.DeleteAllAssetBundle();
        _server.Dispose();
        base.Dispose();
    }
}
