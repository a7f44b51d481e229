using Vexal;
using Vexal.Raylib.Window;

namespace Vantor.Desktop.Platform;

/// <summary>The desktop stand-ins behind the engine's web-page, share, push and attribution surfaces.</summary>
internal static class DesktopServices
{
    public static void Install(IBackend backend)
    {
        WebPageView.PageFactory = backend is WindowBackend ? WebKitPage.Create : (_, _) => new SystemBrowserPage();
        NativeShare.Presenter = new InGameShareSheet();
    }
}
