using Vexal;

namespace Vantor.Desktop.Platform;

/// <summary>
/// The activity the shell's bridge calls by method name, with desktop meanings: packaged channel and
/// version, the system clipboard, launch data from the command line, programs on PATH as installed
/// packages, links in the system opener, the badge in the window title and the test store for billing.
/// </summary>
/// <remarks>The public method names and their argument and result types are the bridge's contract.</remarks>
internal sealed class DesktopActivity(string launchData, BadgeTitle badge, TestStore store, Func<string?> searchPath)
{
    public static DesktopActivity Create(string? launchData, BadgeTitle badge) =>
        new(launchData ?? "", badge,
            new TestStore(new PendingPurchases(Path.Combine(Application.PersistentDataPath, TestStore.FileName)), new PurchaseConfirmBox()),
            () => Environment.GetEnvironmentVariable("PATH"));

    public string GetChannelInfo() => PackagedAppFacts.Read(PackagedAppFacts.ChannelResource);

    public string GetPackagerName() => PackagedAppFacts.PackageName;

    /// <exception cref="ArgumentException">The package is not this app: the desktop knows no other package's version.</exception>
    public string GetVersionInfo(string packageName) =>
        packageName == PackagedAppFacts.PackageName
            ? PackagedAppFacts.Read(PackagedAppFacts.VersionResource)
            : throw new ArgumentException($"No version is known for the package \"{packageName}\"; only this app's ({PackagedAppFacts.PackageName}) is.", nameof(packageName));

    public void ClipDataToClipboard(string text) => Input.Clipboard = text;

    public string GetTextFromClipboard() => Input.Clipboard;

    public string getLaunchData() => launchData;

    /// <summary>1 when a program of that name is on PATH, else 0.</summary>
    public int CheckIsInstall(string packageName) => InstalledPrograms.IsInstalled(packageName, searchPath()) ? 1 : 0;

    public void OpenWhatsAppAndSendMsg(string phoneNumber, string message) => Application.OpenURL(WhatsAppLink.For(phoneNumber, message));

    public void SetAppBadge(int count) => badge.Set(count);

    public void RemoveAppBadge() => badge.Clear();

    public void InitGooglePay() => store.Connect();

    public bool IsConnectGoogleServer() => store.IsConnected;

    public void SearchAndPurchaseById(string productId) => store.Purchase(productId);

    public void Replenishment() => store.Replenish();

    public void HandlePurchase() => store.CloseCurrent();

    public void TestGoogleSDK() => Debug.Log($"Test store: connected={store.IsConnected}.");
}
