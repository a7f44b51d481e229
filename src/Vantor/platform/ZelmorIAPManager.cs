/*
 * Keeps the product ids that callers register and passes purchase outcomes on to Lua. The two
 * handler fields are optional: an outcome is logged first, then forwarded only if its handler is
 * set.
 */
using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>Product ids and the scripts' optional handlers for purchase reports.</summary>
public sealed class ZelmorIAPManager : Singleton<ZelmorIAPManager>
{
    public List<string> productList = [];
    public bool isCanOnClickBubBtn;
    public LuaFunction? lua_purchaseSuccess;
    public LuaFunction? lua_purchaseFailed;

    /// <summary>
    /// Appends without checking for duplicates, so registering the same id twice leaves two
    /// entries, in call order.
    /// </summary>
    public void AddProductID(string productID)
    {
        Debug.Log("----- IAP AddProductID(productID) ------productID = " + productID);
        productList.Add(productID);
    }

    /// <summary>
    /// Only logs; being offline neither throws nor changes what CanPurchase returns.
    /// </summary>
    public void Init()
    {
        Debug.Log("----- IAP Init() ------");
        if (Application.InternetReachability == NetworkReachability.NotReachable)
            Debug.Log("----- 用户没有连接网络 IAP不可用 ------");
    }

    public bool CanPurchase() => isCanOnClickBubBtn;

    public void OnBuySuccess(string str)
    {
        Debug.Log("----- IAP purchase succeeded ------ " + str);
        lua_purchaseSuccess?.Call(str);
    }

    public void OnBuyFailed()
    {
        Debug.Log("----- IAP purchase failed ------");
        lua_purchaseFailed?.Call("purchase failed!");
    }
}
