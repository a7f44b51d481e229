using Vantor.Desktop.Platform.Attribution;
using Vantor.Desktop.Platform.Push;
using Vexal;
using Vexal.Raylib.Window;

namespace Vantor.Desktop.Platform;

/// <summary>The desktop stand-ins behind the engine's web-page, share, push and attribution surfaces, for the running engine.</summary>
internal static class DesktopServices
{
    public const string AttributionQueueFolder = "attribution-queue";

    /// <summary>Installs the stand-ins; the push and attribution services end with the engine. Runs on the main thread.</summary>
    public static void Install(IBackend backend)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("The desktop services need a running engine.");
        var deployment = DeploymentSettings.Current;
        WebPageView.PageFactory = backend is WindowBackend ? WebKitPage.Create : (_, _) => new SystemBrowserPage();
        NativeShare.Presenter = new InGameShareSheet();
        var notifications = new DesktopNotifications(DesktopApp.ProductName);
        var push = new DevServerPush(deployment.PushServiceUrl, PushToken.LoadOrCreate(), notifications.Show);
        var attribution = new CollectorAttribution(deployment.AttributionCollectorUrl,
            Path.Combine(Application.PersistentDataPath, AttributionQueueFolder), SystemInfo.DeviceUniqueIdentifier[..32]);
        PushMessaging.Service = push;
        AttributionServices.Service = attribution;
        engine.Disposing += () =>
        {
            if (ReferenceEquals(PushMessaging.Service, push))
                PushMessaging.Service = null;
            if (ReferenceEquals(AttributionServices.Service, attribution))
                AttributionServices.Service = null;
            push.Dispose();
            attribution.Dispose();
            notifications.Dispose();
        };
    }
}
