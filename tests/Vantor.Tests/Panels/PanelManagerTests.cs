/*
 * Tests panels assembled from several templates, their binding to Lua tables, the failure paths,
 * and the progress value shown meanwhile. A Lua table lists the pieces; the first becomes the
 * root, and later ones are attached by their depend path. Scripts append to the global "seen" as
 * callbacks run, so its length tells a test when building is done and its contents give the order.
 * Frames are stepped between starting a panel and checking it.
 */
using System.Numerics;
using Vexal;

namespace Vantor.Tests.Panels;

/// <summary>Panels built by <see cref="ZelmorPanelManager.CreateGamePanel"/> from game 5's packaged template bundles, started from Lua.</summary>
public sealed class PanelManagerTests : GamePackageTest
{
    /// <summary>
    /// ShopPanel is found by its global name and its Awake takes the object alone, while shop is
    /// passed in and its Start receives itself as self. The differing texts in "seen" show which
    /// table was called. The trailing blank line keeps the script appended by each test on its own
    /// line.
    /// </summary>
    private const string ShopScript = """
        seen = {}
        ShopPanel = { Awake = function(go) seen[#seen + 1] = "global Awake " .. go.Name end }
        shop = {}
        function shop:Start(behaviour) seen[#seen + 1] = "Start " .. tostring(self == shop) .. " " .. behaviour.Scenode.Name end
        function built(root) seen[#seen + 1] = "built " .. root.Name end

        """;

    public PanelManagerTests() => Lua.SetGlobal("panels", Panels);

    private Scenode Child(Scenode parent, string path) => parent.Transform.Find(path)!.Scenode;

    [Fact]
    public void A_panel_is_built_piece_by_piece_its_Awake_goes_to_the_global_table_and_Start_to_the_bound_one()
    {
        // The four entries cover each placement: the root, an empty depend directly under it, a
        // path that exists, and a path that does not, which leaves Stray without a parent. The
        // count l is given as a string here and as a number in other tests, so both forms must
        // work.
        Run(ShopScript + """
            panels:CreateGamePanel(5, true, built, shop, {
              l = "4",
              data = {
                { name = "Shop" },
                { name = "Item", depend = "" },
                { name = "Badge", depend = "Content/Slot" },
                { name = "Stray", depend = "Content/Nothing" },
              },
            })
            """);

        // Three entries are due: the global Awake, the built callback and the bound Start.
        RunUntil(() => Table("seen").Length == 3, "the panel was not built and started");

        Assert.Equal(["global Awake ShopPanel", "built ShopPanel", "Start true ShopPanel"], Table("seen").ToArray());
        var root = Scenode.Find("ShopPanel")!;
        Assert.Null(root.Transform.Parent);
        Assert.True(root.GetComponent<LuaBehaviour>()!.LuaTable!.RefersToSameValue(Table("shop")));
        var item = Child(root, "Item");
        var badge = Child(root, "Content/Slot/Badge");
        var stray = Scenode.Find("Stray")!;
        Assert.Null(stray.Transform.Parent);
        foreach (var piece in new[] { root, item, badge, stray })
        {
            // The Shop and Item templates are stored with positions, and Slot sits at (7, 0, 0),
            // so the local zeros show that each piece was reset after being attached.
            Assert.Equal(Vector3.Zero, piece.Transform.LocalPosition);
            Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        }
        Assert.Null(badge.GetComponent<LuaBehaviour>());
        Assert.Contains("StartCreateGamePanel------>>>>Stray", Log);
        Assert.Equal(1f, Panels.panelProgress);
        // Compared without sorting, so the pieces must be recorded in the order of the data table.
        Assert.Equal(["Game_5/Frabels/Shop", "Game_5/Frabels/Item", "Game_5/Frabels/Badge", "Game_5/Frabels/Stray"], Games.loadedResList);
        Assert.NotNull(ResManager.GetAssetBundle(ResManager.BuildPath("Game_5/Frabels/Item")));
        Assert.Empty(LogOf(LogType.Exception));
    }

    [Fact]
    public void A_panel_built_again_while_its_bundles_are_kept_uses_them_and_binds_the_new_root()
    {
        Run(ShopScript + """
            panels:CreateGamePanel(5, false, built, shop, { l = 1, data = { { name = "Shop" } } })
            """);
        RunUntil(() => Table("seen").Length == 3, "the first panel was not built");
        Panels.ClosePanel("Shop");
        // The closed panel needs a frame to disappear, otherwise the old and new roots would exist
        // together.
        RunFrames(1);
        Run("""panels:CreateGamePanel(5, false, built, shop, { l = 1, data = { { name = "Shop" } } })""");

        // The script is not run again, so "seen" keeps its first three entries and the second
        // panel brings it to six.
        RunUntil(() => Table("seen").Length == 6, "the second panel was not built");

        // The first binding went with its root, so the one left belongs to the new panel.
        Assert.Single(Engine.Scenes.FindComponents<LuaBehaviour>());
        Assert.Equal(["Game_5/Frabels/Shop"], Games.loadedResList);
        Assert.Empty(LogOf(LogType.Exception));
        Assert.Empty(LogOf(LogType.Error));
    }

    /// <summary>
    /// secondName is inserted as Lua source, so names carry their own quotes and 7 stays a number.
    /// The rows cover an absent bundle, an unreadable one, one holding only a picture, and a name
    /// of the wrong type. In data[2] the index counts from one, as in Lua.
    /// </summary>
    [Theory]
    [InlineData("\"Ghost\"", "The bundle of panel piece \"Ghost\" is missing")]
    [InlineData("\"Junk\"", "The bundle of panel piece \"Junk\"")]
    [InlineData("\"Odd\"", "holds no template named \"Odd\"")]
    [InlineData("7", "data[2].name is not a string")]
    public void A_piece_that_cannot_be_had_ends_the_task_leaving_the_built_pieces_unbound(string secondName, string error)
    {
        WriteFile(Path.Combine("data", "Game_5", "Frabels", "Junk.vexal3d"), [1, 2, 3, 4, 5, 6, 7, 8]);
        Run(ShopScript + $$"""
            panels:CreateGamePanel(5, true, built, shop, { l = 3, data = { { name = "Shop" }, { name = {{secondName}} }, { name = "Item" } } })
            """);

        RunUntil(() => LogOf(LogType.Exception).Count > 0, "the task did not fail");
        // More frames give the task a chance to go on wrongly, which would create Item or call the
        // scripts.
        RunFrames(5);

        var root = Scenode.Find("ShopPanel");
        Assert.NotNull(root);
        // The root exists but has no binding, because binding happens only after all the pieces
        // are built.
        Assert.Null(root.GetComponent<LuaBehaviour>());
        Assert.Null(Scenode.Find("Item"));
        Assert.Empty(Table("seen").ToArray());
        Assert.Contains(LogOf(LogType.Exception), m => m.Contains(error, StringComparison.Ordinal));
        Assert.Equal(["Game_5/Frabels/Shop"], Games.loadedResList);
    }

    [Fact]
    public void Shown_progress_runs_ahead_of_the_followed_open_and_stops_at_one()
    {
        RunFrames(1);       // past the first frame, which has no duration
        var resPath = ResManager.BuildPath("Game_5/Textures/Star");
        // Registering for the bundle's path makes the panel manager follow that open, so the load
        // below must come afterwards to fill downloadWWW.
        Panels.RegisterPanelEvent(resPath);
        ResManager.LoadTextureRes("Game_5/Textures/Star", null, isUnload: false);
        Assert.NotNull(Panels.downloadWWW);

        // Posting an unstarted request under the same path replaces the followed one. No load
        // drives it, so the growth measured below comes from AddSpeed and frame time alone.
        var pending = new AssetBundleCreateRequest();
        NotifacitionCenter.getInstance().postNotification(resPath, pending);
        Assert.Same(pending, Panels.downloadWWW);
        Panels.ResetProgressValue(0f);
        Panels.AddSpeed = 3f;
        RunFrames(10);
        Assert.Equal(0.5f, Panels.mExtraProgress, 3);       // 10 frames of 1/60 s at 3 per second
        Assert.Equal(0.5f, Panels.panelProgress, 3);
        // Thirty more frames would add 1.5 and reach 2 without the limit at one.
        RunFrames(30);
        Assert.Equal((1f, 1f), (Panels.mExtraProgress, Panels.panelProgress));

        Panels.ResetProgressValue(0.25f);
        Assert.Equal((0.25f, 0.25f), (Panels.mExtraProgress, Panels.panelProgress));
    }

    [Fact]
    public void ClosePanel_destroys_the_object_named_after_the_panel_and_ignores_a_missing_one()
    {
        // ClosePanel adds "Panel" to the name it is given, so closing "Shop" must remove ShopPanel
        // and leave the object called plain Shop.
        var shop = new Scenode("ShopPanel");
        var other = new Scenode("Shop");

        Panels.ClosePanel("Shop");
        Panels.ClosePanel("Bank");
        RunFrames(1);

        Assert.False(shop.IsAlive);
        Assert.True(other.IsAlive);
        Assert.Empty(LogOf(LogType.Error));
    }
}
