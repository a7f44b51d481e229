using System.Security.Cryptography;
using Vexal;

namespace Vantor.Desktop.Platform;

/// <summary>
/// A billing service for development: connected once initialised, every purchase confirmed by the player
/// in a box, reported to "GameManager" with a fresh token and kept open until the game closes it, across
/// restarts. The game closes purchases in the order they were reported to it.
/// </summary>
internal sealed class TestStore(PendingPurchases purchases, IPurchaseConfirmation confirmation)
{
    public const string FileName = "test-store-purchases.json";
    public const string ReceiverObject = "GameManager";
    public const string SuccessMessage = "GooglePaySuccess";
    public const string ReplenishmentMessage = "GooglePayReplenishment";

    private readonly List<string> _reported = [];

    public bool IsConnected { get; private set; }

    public void Connect()
    {
        IsConnected = true;
        Debug.Log($"Test store connected; {purchases.Open.Count} purchase(s) still open.");
    }

    public void Purchase(string productId)
    {
        if (!IsConnected)
        {
            Debug.LogError($"The purchase of \"{productId}\" was not started: the store is not connected; call InitGooglePay first.");
            return;
        }
        if (confirmation.IsOpen)
        {
            Debug.LogWarning($"The purchase of \"{productId}\" was not started: another purchase is waiting for confirmation.");
            return;
        }
        confirmation.Ask($"Buy {ProductName(productId)}?", () => Complete(productId),
            () => Debug.Log($"The purchase of \"{productId}\" was cancelled."));
    }

    /// <summary>The name a player reads for a product: "100 coins" for the id "coins_100" (unit, "_", amount); other ids as they are.</summary>
    public static string ProductName(string productId)
    {
        var cut = productId.LastIndexOf('_');
        return cut > 0 && long.TryParse(productId.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var amount)
            ? $"{amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} {productId[..cut].Replace('_', ' ')}"
            : productId;
    }

    /// <summary>Reports every open purchase again, oldest first.</summary>
    public void Replenish()
    {
        foreach (var purchase in purchases.Open)
            Report(ReplenishmentMessage, purchase.Token);
    }

    /// <summary>Closes the oldest purchase reported to the game and not closed yet.</summary>
    public void CloseCurrent()
    {
        var token = _reported.FirstOrDefault(t => purchases.Open.Any(p => p.Token == t));
        if (token is null)
        {
            Debug.LogWarning("HandlePurchase: there is no reported purchase to close.");
            return;
        }
        _reported.Remove(token);
        purchases.Close(token);
    }

    private void Complete(string productId)
    {
        var token = "test." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        purchases.Add(new PendingPurchase(token, productId));
        Report(SuccessMessage, token);
    }

    private void Report(string message, string token)
    {
        if (!_reported.Contains(token))
            _reported.Add(token);
        NativeMessages.Send(ReceiverObject, message, token);
    }
}
