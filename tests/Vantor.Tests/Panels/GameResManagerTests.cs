/*
 * Exercises the game-resource manager against a real packaged game: loading, caching, recording,
 * unloading, and creating objects for Lua. The base fixture installs game 5 and supplies the
 * managers, while the constructor adds two parent objects and Lua globals that note each callback.
 * Loads finish over later frames, so tests start them, step the engine until a condition holds,
 * and then inspect the scene, the log and loadedResList.
 */
using System.Numerics;
using Vexal;

namespace Vantor.Tests.Panels;

/// <summary>Game objects, textures and clips loaded through <see cref="ZelmorGameResManager"/> from game 5's packaged bundles.</summary>
public sealed class GameResManagerTests : GamePackageTest
{
    private readonly Transform _uiParent;
    private readonly Transform _effectParent;

    public GameResManagerTests()
    {
        // Two separate roots let a test tell from an object's path which parent the manager chose.
        _uiParent = new Scenode("GameUI").Transform;
        _effectParent = new Scenode("GameEffects").Transform;
        Lua.SetGlobal("games", Games);
        Lua.SetGlobal("slot", new Scenode("Slot"));
        // The callback stores whether it received the very ctrl table, since Lua compares tables
        // by identity, followed by the object's name. A correct call for Item leaves "true Item".
        Run("""
            seen = {}
            ctrl = { name = "ctrl" }
            function made(t, go) seen[#seen + 1] = tostring(t == ctrl) .. " " .. go.Name end
            """);
    }

    [Fact]
    public void The_instance_is_the_scenes_manager_and_is_found_again_when_it_is_replaced()
    {
        Assert.Same(Games, ZelmorGameResManager.Instance);
        // Destruction is followed by one stepped frame before the accessor is expected to give
        // null.
        EngineObject.Destroy(Games.Scenode);
        RunFrames(1);
        Assert.Null(ZelmorGameResManager.Instance);

        var next = new Scenode("Other").AddComponent<ZelmorGameResManager>();
        Assert.Same(next, ZelmorGameResManager.Instance);
    }

    [Fact]
    public void Textures_and_clips_are_delivered_and_each_bundle_path_is_recorded_once()
    {
        var textures = new List<Texture2D?>();
        AudioClip? clip = null;
        // This call and the next name the same bundle, once with its folder and once without, so
        // five loads in this test touch just three paths.
        Games.LoadGameTexture(GameId, "Textures/Star", textures.Add);
        Games.LoadTexture(GameId, "Star", textures.Add);
        Games.LoadGameAudioClip(GameId, "Audio/Ding", c => clip = c);
        Games.LoadTexture(GameId, "Nowhere", textures.Add);

        // Three texture callbacks are due: Star twice, and a null for Nowhere, which has no
        // bundle.
        RunUntil(() => textures.Count == 3 && clip is not null, "the loads did not complete");
        Games.LoadGameTexture(GameId, "Textures/Star", textures.Add);     // from the cache

        // No frame has run since the last call, so a count of four also shows that a cached
        // texture is delivered before the load method returns.
        Assert.Equal(4, textures.Count);
        var star = Assert.Single(textures.OfType<Texture2D>().Distinct());
        Assert.Equal(new Color32(230, 40, 40, 255), star.GetPixel(1, 1));
        Assert.Single(textures, t => t is null);
        // 800 samples at 8000 per second last 0.1 seconds.
        Assert.Equal(0.1f, clip!.Length, 2);
        // Recorded as the loads complete, which bundles opening side by side do in any order.
        Assert.Equal(["Game_5/Audio/Ding", "Game_5/Textures/Nowhere", "Game_5/Textures/Star"], Games.loadedResList.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Unloading_drops_every_recorded_bundle_so_the_next_load_reads_the_file_again()
    {
        // Counting starts with this call, so it has to come before the first load or that open
        // would be missed.
        CountOpens("Game_5/Frabels/Item");
        Texture2D? star = null;
        var items = new List<Scenode?>();
        Games.LoadTexture(GameId, "Star", t => star = t);
        Games.LoadGameScenode(GameId, "Frabels/Item", items.Add);
        RunUntil(() => star is not null && items.Count == 1, "the loads did not complete");
        Games.LoadGameScenode(GameId, "Frabels/Item", items.Add);
        // Two instances came from a single open, which shows that the second used the bundle still
        // in memory.
        Assert.Equal((2, 1), (items.Count, Opens("Game_5/Frabels/Item")));

        Games.UnLoadAllGameRes();

        Assert.Empty(Games.loadedResList);
        Assert.True(star!.IsAlive, "panels closed in this frame may still draw it");
        RunFrames(1);
        Assert.False(star.IsAlive);
        Assert.Null(ResManager.GetAssetBundle(ResManager.BuildPath("Game_5/Frabels/Item")));
        Assert.All(items, i => Assert.True(i!.IsAlive, "instances are the scene's, not the bundle's"));
        // The unload dropped the bundle, so this load has to open the file again, raising the
        // count from one to two.
        Games.LoadGameScenode(GameId, "Frabels/Item", items.Add);
        RunUntil(() => items.Count == 3, "the template did not load again");
        Assert.Equal(2, Opens("Game_5/Frabels/Item"));
        Assert.Equal(["Game_5/Frabels/Item"], Games.loadedResList);
    }

    [Fact]
    public void A_UI_piece_is_bound_under_the_UI_parent_and_an_effect_is_told_to_play_under_the_effect_parent()
    {
        Games.SetGameParents(_uiParent, _effectParent);
        // The third argument separates the two kinds: true makes a bound UI piece, false an
        // effect, which here has neither callback nor controller.
        Run("""
            games:CreateGameRes(5, "Item", true, made, ctrl)
            games:CreateGameRes(5, "Spark", false, nil, nil)
            """);

        // The two creations settle independently, so the wait covers both: the effect by its place
        // in the scene, the UI piece by its callback.
        RunUntil(() => Scenode.Find("GameEffects/Spark") is not null && Table("seen").Length == 1, "the objects were not created");

        Assert.Contains("SetGameParents=>GameUI / ==>GameEffects", Log);
        var item = _uiParent.Find("Item")!.Scenode;
        var spark = _effectParent.Find("Spark")!.Scenode;
        Assert.Equal(["true Item"], Table("seen").ToArray());
        Assert.True(item.GetComponent<LuaBehaviour>()!.LuaTable!.RefersToSameValue(Table("ctrl")));
        Assert.Null(spark.GetComponent<LuaBehaviour>());
        Assert.Equal(1, spark.GetComponent<EffectProbe>()!.Played);
        foreach (var go in new[] { item, spark })
        {
            Assert.Equal(Layers.NameToLayer("Game"), go.Layer);
            // The templates carry other values, such as position (3, 4, 5) and scale 2 for Item,
            // so zero and one prove that the manager reset them.
            Assert.Equal((Vector3.Zero, Vector3.One), (go.Transform.LocalPosition, go.Transform.LocalScale));
        }
        // Both creations write the banner line, but only the UI piece writes the line with its
        // name.
        Assert.Equal(2, Log.Count(l => l == "++++++++++++++++++ StartCreateGameRes ++++++++++++++++"));
        Assert.Contains("StartCreateGameRes------>>>>Item", Log);
        Assert.DoesNotContain("StartCreateGameRes------>>>>Spark", Log);
    }

    [Fact]
    public void A_piece_created_under_a_given_parent_takes_the_new_name_and_is_bound()
    {
        // Badge is the template to load and Medal the name for the new object, which is also the
        // name the callback and the log must show.
        Run("""games:CreateGameResToParent(5, "Badge", "Medal", slot, made, ctrl)""");

        RunUntil(() => Table("seen").Length == 1, "the piece was not created");

        var medal = Scenode.Find("Slot/Medal")!;
        Assert.Equal(["true Medal"], Table("seen").ToArray());
        Assert.True(medal.GetComponent<LuaBehaviour>()!.LuaTable!.RefersToSameValue(Table("ctrl")));
        Assert.Equal(Layers.NameToLayer("Game"), medal.Layer);
        Assert.Contains("StartCreateGameRes------>>>>Medal", Log);
    }

    [Fact]
    public void A_template_that_is_missing_creates_nothing_and_calls_nothing()
    {
        Run("""games:CreateGameRes(5, "Ghost", true, made, ctrl)""");

        RunUntil(() => LogOf(LogType.Error).Any(m => m.Contains("Game_5/Frabels/Ghost", StringComparison.Ordinal)), "the failure was not logged");
        // The extra frames give a wrongly issued callback time to arrive before its absence is
        // checked.
        RunFrames(3);

        Assert.Empty(Table("seen").ToArray());
        Assert.Null(Scenode.Find("Ghost"));
        // A missing template is not recorded, unlike a missing texture, whose path does enter the
        // list.
        Assert.Empty(Games.loadedResList);
    }
}
