/*
 * Checks how ZelmorHeadManager fetches head pictures over HTTP, keeps them on disk and in memory,
 * and hands them on. There are two routes: Lua asks for a single picture and gets a callback, or a
 * queue of address and scene object pairs is loaded in turn and each picture is set on the
 * object's UITexture. The picture server counts its hits, which tells a download from a cache hit.
 * Work goes on while frames run, so the tests advance it with RunUntil or Settle.
 */
using System.Text;
using Vantor.Tests.luahost;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.platform;

/// <summary>Head pictures from a real server on loopback, through the disk and memory caches, called from Lua.</summary>
public sealed class HeadManagerTests : LuaManagerTest
{
    private readonly PictureServer _server = new();
    private readonly ZelmorHeadManager _heads;

    public HeadManagerTests()
    {
        // The leftover file must exist before the component is created, because it is creation
        // that empties the folder.
        Directory.CreateDirectory(CacheDir);
        File.WriteAllText(Path.Combine(CacheDir, "from-last-run"), "old");
        _heads = new Scenode("HeadManager").AddComponent<ZelmorHeadManager>();
        _server.Serve("/a.png", Png(4, 3, 200));
        _server.Serve("/b.png", Png(5, 5, 100));
        // The callback's arguments depend on the request. With a table it gets the table and the
        // picture; without one the picture itself comes first and the second argument is nil, so
        // remember reads the width from lt.
        Manager.Lua!.DoString("""
            got = {}
            function remember(lt, picture)
              if picture == nil then got[#got + 1] = "no table " .. lt.Width else got[#got + 1] = lt.who .. " " .. picture.Width end
            end
            function ask(url, who)
              Vantor.ZelmorHeadManager.Instance:GetUserHeadTexture("7", url, who and { who = who } or nil, remember)
            end
            """);
    }

    private string CacheDir => Path.Combine(Root, "data", "TextureCache");

    /// <summary>
    /// Gives the first pixel a known red value, so that a test can recognise the picture after it
    /// has been stored and loaded again.
    /// </summary>
    private static byte[] Png(int width, int height, byte red)
    {
        var picture = new Texture2D(width, height);
        picture.SetPixel(0, 0, new Color32(red, 0, 0, 255));
        return picture.EncodeToPNG();
    }

    private List<string> Got => ((Vexal.Lua.LuaTable)Global("got")!).ToArray().Select(v => (string)v!).ToList();

    /// <summary>
    /// Without a name, ask gets one argument, who is nil in Lua and no table is passed on.
    /// </summary>
    private void Ask(string url, string? who) => Manager.Lua!.DoString(who is null ? $"ask('{url}')" : $"ask('{url}', '{who}')");


    /// <summary>Frames for a while, long enough for a loopback answer that nobody waits for.</summary>
    private void Settle()
    {
        // 20 frames with 10 ms between them give at least 200 ms.
        for (int i = 0; i < 20; i++)
        {
            Engine.Frame();
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void Creation_empties_the_disk_cache_and_the_scene_finds_the_manager()
    {
        // The manager's path ends with a slash and may contain a doubled one, which is evened out
        // before comparing.
        Assert.Equal(CacheDir + "/", _heads.path.Replace("//", "/"));
        Assert.Empty(Directory.GetFileSystemEntries(CacheDir));
        Assert.Same(_heads, ZelmorHeadManager.Instance);
    }

    [Fact]
    public void The_second_request_for_an_address_loads_the_cached_file_instead_of_downloading()
    {
        Ask(_server.Url("/a.png"), "me");
        RunUntil(() => Got.Count == 1, "the first picture arrives");
        var cached = _heads.CacheFile(_server.Url("/a.png"));
        Assert.True(File.Exists(cached));
        var fromDisk = new Texture2D(1, 1);
        Assert.True(fromDisk.LoadImage(File.ReadAllBytes(cached)));
        // Size and first pixel match what the server sent, so the file holds the picture itself
        // and not a scaled or altered one.
        Assert.Equal((4, 3, (byte)200), (fromDisk.Width, fromDisk.Height, fromDisk.GetPixel(0, 0).R));

        Ask(_server.Url("/a.png"), null);
        RunUntil(() => Got.Count == 2, "the second picture arrives");
        Assert.Equal(["me 4", "no table 4"], Got);
        // Two pictures were delivered for one hit, so the second came from the cache.
        Assert.Equal(1, _server.HitsOf("/a.png"));
    }

    public enum Bad { Missing, NotAPicture, TooManyBytes, TooLarge, FileUrl, NoUrl }

    [Theory]
    [InlineData(Bad.Missing)]
    [InlineData(Bad.NotAPicture)]
    [InlineData(Bad.TooManyBytes)]
    [InlineData(Bad.TooLarge)]
    [InlineData(Bad.FileUrl)]
    [InlineData(Bad.NoUrl)]
    public void A_failed_download_is_logged_calls_nothing_and_caches_nothing(Bad bad)
    {
        var local = WriteFile("local.png", Png(2, 2, 1));
        _server.Serve("/text.png", Encoding.UTF8.GetBytes("<html>not a picture</html>"));
        // One byte more than the manager accepts, so the size limit itself is tested.
        _server.Serve("/huge.png", new byte[ZelmorHeadManager.MaxPictureBytes + 1]);
        _server.Serve("/wide.png", Png(64, 2, 1));
        var url = bad switch
        {
            Bad.Missing => _server.Url("/gone.png"),
            Bad.NotAPicture => _server.Url("/text.png"),
            Bad.TooManyBytes => _server.Url("/huge.png"),
            Bad.TooLarge => _server.Url("/wide.png"),
            Bad.FileUrl => new Uri(local).AbsoluteUri,
            _ => "",
        };
        var (width, height) = (Texture2D.MaxImageWidth, Texture2D.MaxImageHeight);
        // The limit of 32 makes the 64-pixel picture too wide. It is static, so the finally block
        // restores it for other tests.
        Texture2D.MaxImageWidth = 32;
        try
        {
            Ask(url, "me");
            RunUntil(() => LogOf(LogType.Error).Any(l => l.StartsWith("url ", StringComparison.Ordinal)), "the failure is logged");
        }
        finally
        {
            (Texture2D.MaxImageWidth, Texture2D.MaxImageHeight) = (width, height);
        }
        // The failure is already logged; these frames give a wrong late callback or cache file
        // time to appear before checking that there is none.
        Settle();
        Assert.Empty(Got);
        Assert.Empty(Directory.GetFiles(CacheDir));
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("url " + url + " Error ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_download_is_tried_again_on_the_next_request()
    {
        // The first answer is a success with content that isn't a picture. The address must not be
        // remembered as failed, or the good picture served next would not be requested.
        _server.Serve("/late.png", Encoding.UTF8.GetBytes("not yet"));
        Ask(_server.Url("/late.png"), "me");
        RunUntil(() => _server.HitsOf("/late.png") == 1 && LogOf(LogType.Error).Count > 0, "the first try fails");
        _server.Serve("/late.png", Png(6, 6, 1));
        Ask(_server.Url("/late.png"), "me");
        RunUntil(() => Got.Count == 1, "the second try succeeds");
        Assert.Equal(["me 6"], Got);
    }

    [Fact]
    public void A_damaged_cache_file_is_replaced_by_a_new_download()
    {
        // Writes to the very path the manager uses for this address, so it finds a file that it
        // can't load as a picture.
        File.WriteAllText(_heads.CacheFile(_server.Url("/a.png")), "broken");
        Ask(_server.Url("/a.png"), "me");
        RunUntil(() => Got.Count == 1, "the picture arrives");
        Assert.Equal(["me 4"], Got);
        Assert.Equal(1, _server.HitsOf("/a.png"));
        // The bad file was overwritten, so a later request can load it from disk.
        Assert.True(new Texture2D(1, 1).LoadImage(File.ReadAllBytes(_heads.CacheFile(_server.Url("/a.png")))));
    }

    [Fact]
    public void Clearing_the_cache_makes_the_next_request_download_again()
    {
        Ask(_server.Url("/a.png"), "me");
        RunUntil(() => Got.Count == 1, "the first picture arrives");
        _heads.ClearAllHeadTexture();
        // Clearing removes the folder as well as its files, so the next download has to create it
        // again.
        Assert.False(Directory.Exists(CacheDir));
        Ask(_server.Url("/a.png"), "me");
        RunUntil(() => Got.Count == 2, "the second picture arrives");
        Assert.Equal(2, _server.HitsOf("/a.png"));
        Assert.True(File.Exists(_heads.CacheFile(_server.Url("/a.png"))));
    }

    private static UITexture Widget(string name) => new Scenode(name).AddComponent<UITexture>();

    [Fact]
    public void Rank_heads_load_in_turn_an_address_twice_is_fetched_once_and_a_destroyed_object_is_skipped()
    {
        // The 300 ms delay leaves time to destroy one of the waiting objects while its picture is
        // still on the way.
        _server.Serve("/slow.png", Png(7, 7, 1), TimeSpan.FromMilliseconds(300));
        var first = Widget("First");
        var gone = Widget("Gone");
        var again = Widget("Again");
        var unqueued = Widget("Unqueued");
        _heads.AddRankHeadInfo(_server.Url("/slow.png"), gone.Scenode);
        _heads.AddRankHeadInfo(_server.Url("/a.png"), first.Scenode);
        _heads.AddRankHeadInfo(_server.Url("/slow.png"), again.Scenode);
        // This entry has an address but no object, so its picture isn't fetched at all.
        _heads.AddRankHeadInfo(_server.Url("/b.png"), null);
        // Adds an address without a matching object, which leaves the two queue lists with
        // different lengths; loading must still finish and skip it.
        _heads.rankHeadInfoURL.Add(_server.Url("/never.png"));
        _heads.BeginLoadRankHead();
        RunUntil(() => _server.HitsOf("/slow.png") == 1, "the slow picture is asked for");
        Scenode.Destroy(gone.Scenode);

        RunUntil(() => _heads.rankHeadInfoURL.Count == 0, "the queue is done");
        // The picture first asked for on behalf of the destroyed object is kept, and the later
        // entry with the same address gets it without a second hit.
        Assert.Equal((4, 7), (first.MainTexture!.Width, again.MainTexture!.Width));
        Assert.Null(unqueued.MainTexture);
        Assert.Equal((1, 1, 0, 0), (_server.HitsOf("/slow.png"), _server.HitsOf("/a.png"), _server.HitsOf("/b.png"), _server.HitsOf("/never.png")));
        Assert.Empty(_heads.rankHeadInfoObj);
        Assert.Empty(LogOf(LogType.Error));
        // One texture is kept per fetched address: /slow.png and /a.png.
        Assert.Equal(2, _heads.mHeadList.Count);

        _heads.UnLoad();
        Assert.Empty(_heads.mHeadList);
        // Unloading drops the manager's own list but doesn't take the texture away from a widget
        // that shows it.
        Assert.NotNull(again.MainTexture);
    }

    [Fact]
    public void A_failed_rank_picture_leaves_its_widget_unchanged_and_loading_goes_on()
    {
        var keeps = Widget("Keeps");
        var old = new Texture2D(1, 1);
        keeps.mainTexture = old;
        var next = Widget("Next");
        _heads.AddRankHeadInfo(_server.Url("/gone.png"), keeps.Scenode);
        // An address that isn't HTTP is refused even though the file may exist.
        _heads.AddRankHeadInfo("file:///etc/hostname", keeps.Scenode);
        _heads.AddRankHeadInfo(_server.Url("/b.png"), next.Scenode);
        _heads.BeginLoadRankHead();
        RunUntil(() => _heads.rankHeadInfoURL.Count == 0, "the queue is done");
        Assert.Same(old, keeps.MainTexture);
        Assert.Equal(5, next.MainTexture!.Width);
        // Both failures are logged as warnings; a failed single request is logged as an error
        // instead.
        Assert.Equal(2, LogOf(LogType.Warning).Count(l => l.StartsWith("url ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stopping_empties_the_queues_and_ends_the_loading()
    {
        _server.Serve("/slow.png", Png(7, 7, 1), TimeSpan.FromMilliseconds(200));
        var slow = Widget("Slow");
        var later = Widget("Later");
        _heads.AddRankHeadInfo(_server.Url("/slow.png"), slow.Scenode);
        _heads.AddRankHeadInfo(_server.Url("/a.png"), later.Scenode);
        _heads.BeginLoadRankHead();
        // Stops while the first download is running, which is the case where a late answer could
        // still reach the widget.
        RunUntil(() => _server.HitsOf("/slow.png") == 1, "the slow picture is asked for");
        _heads.StopLoadRankHead();
        Assert.Empty(_heads.rankHeadInfoURL);
        // Longer than the server's 200 ms delay, so the answer has had time to arrive before the
        // frames in Settle run.
        Thread.Sleep(300);
        Settle();
        Assert.Null(slow.MainTexture);
        // The second entry was never started, since stopping ended the loading as well as emptying
        // the lists.
        Assert.Equal(0, _server.HitsOf("/a.png"));
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
