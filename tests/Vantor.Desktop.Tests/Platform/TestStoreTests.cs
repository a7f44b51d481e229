using System.Numerics;
using Vantor.Desktop.Platform;
using Vexal;
using Vexal.UI;

namespace Vantor.Desktop.Tests.Platform;

[Collection(ActivityTest.EngineCollection)]
public sealed class TestStoreTests : ActivityTest
{
    /// <summary>
    /// Click points that must lie on the box's two buttons, so they have to follow its layout.
    /// </summary>
    private static readonly Vector2 Ok = new(-120, -85), Cancel = new(120, -85);

    private static bool BoxShown => Scenode.Find(PurchaseConfirmBox.ObjectName) is not null;

    /// <summary>
    /// Buys through the box and returns the token of the new report. InitGooglePay must have been
    /// called, or no box appears.
    /// </summary>
    private string Buy(string productId)
    {
        Activity.SearchAndPurchaseById(productId);
        RunFrames();
        Assert.True(BoxShown);
        Click(Ok);
        RunFrames();
        Assert.False(BoxShown);
        // Earlier reports stay in the inbox, so after two purchases it holds two "success" lines
        // and _seen leaves just the newer one for Single.
        var report = Assert.Single(Inbox.Received, r => r.StartsWith("success ", StringComparison.Ordinal) && !_seen.Contains(r));
        _seen.Add(report);
        return report["success ".Length..];
    }

    private readonly List<string> _seen = [];

    /// <summary>
    /// A trailing number moves to the front and gets thousands separators, and underscores become
    /// spaces: "vip_pass_30" gives "30 vip pass". An id without a number, or with nothing before it
    /// as in "_7", stays unchanged.
    /// </summary>
    [Theory]
    [InlineData("coins_100", "100 coins")]
    [InlineData("coins_5500", "5,500 coins")]
    [InlineData("vip_pass_30", "30 vip pass")]
    [InlineData("starter", "starter")]
    [InlineData("_7", "_7")]
    public void The_box_names_the_product_as_a_player_reads_it(string productId, string name)
    {
        Assert.Equal(name, TestStore.ProductName(productId));
        Activity.InitGooglePay();
        Activity.SearchAndPurchaseById(productId);
        RunFrames();
        Assert.Equal($"Buy {name}?", Scenode.Find(PurchaseConfirmBox.ObjectName + "/Panel/Label_Question")!.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void Before_InitGooglePay_nothing_is_bought_and_afterwards_the_store_is_connected()
    {
        Assert.False(Activity.IsConnectGoogleServer());
        Activity.SearchAndPurchaseById("gold_1");
        RunFrames();
        Assert.False(BoxShown);
        Assert.Contains(LogOf(LogType.Error), e => e.Contains("call InitGooglePay first"));

        Activity.InitGooglePay();
        Assert.True(Activity.IsConnectGoogleServer());
    }

    [Fact]
    public void OK_in_the_box_reports_a_fresh_token_to_GameManager_and_cancel_reports_nothing()
    {
        Activity.InitGooglePay();
        var first = Buy("gold_1");
        var second = Buy("gold_1");
        Assert.Matches("^test\\.[0-9a-f]{32}$", first);
        Assert.NotEqual(first, second);

        Activity.SearchAndPurchaseById("gold_2");
        // The box for gold_2 is still waiting, so this second purchase is refused with a warning
        // instead of replacing it.
        Activity.SearchAndPurchaseById("gold_3");
        Assert.Contains(LogOf(LogType.Warning), w => w.Contains("\"gold_3\" was not started"));
        Click(Cancel);
        RunFrames();
        Assert.False(BoxShown);
        // Both reports come from the two Buy calls.
        Assert.Equal(2, Inbox.Received.Count);
    }

    [Fact]
    public void The_box_is_modal_over_the_game()
    {
        var gameRoot = new Scenode("Game UI").AddComponent<UIRoot>();
        gameRoot.Scenode.AddComponent<UIEventSystem>();
        var gameButton = new Scenode("Play").AddComponent<UITexture>();
        gameButton.Transform.SetParent(gameRoot.Transform, worldPositionStays: false);
        // Large enough to lie under the point clicked below, so only the box can keep that click
        // away.
        gameButton.width = gameButton.height = 1000;
        gameButton.Scenode.AddComponent<UICollider>();
        int gameClicks = 0;
        UIEventListener.Get(gameButton.Scenode).onClick = _ => gameClicks++;
        Activity.InitGooglePay();
        Activity.SearchAndPurchaseById("gold_1");
        RunFrames();

        Click(new Vector2(400, 250));
        Assert.Equal((0, true), (gameClicks, BoxShown));
        Click(Ok);
        Click(new Vector2(400, 250));
        // The same click now reaches the game. A count of exactly 1 also shows that the click on
        // OK was not passed on.
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void Purchases_not_closed_survive_a_restart_and_come_back_as_replenishments()
    {
        Activity.InitGooglePay();
        var closed = Buy("gold_1");
        var open = Buy("gold_2");
        // Closes the purchase reported first, gold_1, and leaves gold_2 open.
        Activity.HandlePurchase();

        Start();
        Activity.InitGooglePay();
        Activity.Replenishment();
        RunFrames();
        Assert.Equal(["replenish " + open], Inbox.Received);
        Assert.DoesNotContain(closed, File.ReadAllText(Path.Combine(Root, "data", TestStore.FileName)));

        Activity.HandlePurchase();
        Start();
        Activity.Replenishment();
        RunFrames();
        Assert.Empty(Inbox.Received);
        Activity.HandlePurchase();
        Assert.Contains(LogOf(LogType.Warning), w => w.Contains("no reported purchase to close"));
    }

    [Fact]
    public void A_damaged_purchase_file_is_set_aside_and_the_store_starts_empty()
    {
        var file = Path.Combine(Root, "data", TestStore.FileName);
        // JSON cut off in the middle of an object, as an interrupted write would leave it. It must
        // be in place before Start.
        File.WriteAllText(file, "[{\"Token\": ");
        Start();
        Activity.Replenishment();
        RunFrames();
        Assert.Empty(Inbox.Received);
        Assert.True(File.Exists(file + ".damaged"));
        Assert.Contains(LogOf(LogType.Error), e => e.Contains("is damaged"));
    }
}
