/*
 * Checks the two account singletons: the user info store, filled from an SDK login and then
 * cleared, and the purchase manager with its product list and callbacks.
 */
namespace Vantor.Tests.platform;

public sealed class AccountManagersTests : ShellTest
{
    [Fact]
    public void DataClear_after_SetSDKInfo_keeps_only_the_gender()
    {
        var info = ZelmorMyUserInfo.Instance!;
        info.SetSDKInfo(new FBuserInfo { id = "u1", name = "Ann", headUrl = "http://h/1.png", userToken = "tok", gender = "f", email = "a@b" });
        Assert.Equal(("http://h/1.png", "u1", "Ann", "tok", "a@b"),
            (info.sdkInfo_headimgurl, info.sdkInfo_unionid, info.sdkInfo_nickname, info.sdkInfo_token, info.sdkInfo_email));

        info.DataClear();

        // DataClear empties the other five SDK fields but leaves the gender as it was set.
        Assert.Equal("f", info.sdkInfo_gender);
        Assert.All([info.sdkInfo_headimgurl, info.sdkInfo_unionid, info.sdkInfo_nickname, info.sdkInfo_token, info.sdkInfo_email], Assert.Empty);
        // The device id comes from the system rather than from the login, so clearing doesn't
        // affect it.
        Assert.Equal(Vexal.SystemInfo.DeviceUniqueIdentifier, info.GetSysemUdid());
    }

    [Fact]
    public void The_product_list_keeps_duplicates_and_a_new_manager_cannot_purchase()
    {
        var iap = ZelmorIAPManager.Instance!;
        Assert.False(iap.CanPurchase());
        iap.AddProductID("gold");
        iap.AddProductID("gold");
        Assert.Equal(["gold", "gold"], iap.productList);
        Assert.Contains("----- IAP AddProductID(productID) ------productID = gold", Log);

        // Both callbacks are called without a purchase under way; they must cope with that, and
        // the receipt must reach the log.
        iap.OnBuySuccess("receipt");
        iap.OnBuyFailed();
        Assert.Contains(Log, line => line.Contains("receipt"));
    }
}
