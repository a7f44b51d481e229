/*
 * Hands a fixed list of the shell's types to the Lua library, which makes them reachable from
 * scripts. ZelmorLuaManager.Build calls Expose and only then BindExposedClasses on its new state,
 * an order that must stay. Restart builds again, so the same list can be handed over more than
 * once in a process.
 */
using Vexal.Lua;

namespace Vantor;

/// <summary>The shell's classes exposed to scripts, bound into the Lua state when the Lua manager is created. Add one line per further class.</summary>
internal static class ShellBindings
{
    /// <summary>
    /// Each entry is a typeof, so renaming or deleting a class breaks the build here instead of
    /// failing later in a script.
    /// </summary>
    private static readonly Type[] Types =
    [
        typeof(Util),
        typeof(LuaHelper),
        typeof(AppConst),
        typeof(Base),
        typeof(Manager),
        typeof(NotifacitionCenter),
        typeof(NotifyEvent),
        typeof(ZelmorLuaManager),
        typeof(ZelmorGameManager),
        typeof(ZelmorThreadManager),
        typeof(GameSelectItem),
        typeof(ZelmorPanelManager),
        typeof(ZelmorResourceManager),
        typeof(ZelmorGameResManager),
        typeof(ZelmorSoundManager),
        typeof(ZelmorLoadingManager),
        typeof(LoadingProgressType),
        typeof(ZelmorLanguageManager),
        typeof(DelayAction),
        typeof(LuaBehaviour),
        typeof(LuaBaseListener),
        typeof(BecameListener),
        typeof(TouchLuaListener),
        typeof(CountDown),
        typeof(COUNT_DOWN_MODE),
        typeof(CountDownEvent),
        typeof(UIEvent),
        typeof(UIInputEvent),
        typeof(AnimationLuaEvent),
        typeof(LuaCollideListener),
        typeof(AnimEventListener),
        typeof(AnimationDestroy),
        typeof(UIPersianUtils),
        typeof(RTLText),
        typeof(RTLTextHandler),
        typeof(RTLTextInput),
        typeof(ArabicLabel),
        typeof(ArabicTextShaper),
        typeof(TweensManager),
        typeof(WrapGrid),
        typeof(RoomItem),
        typeof(UVTextureMove),
        typeof(SocketClient),
        typeof(ByteBuffer),
        typeof(HttpClient),
        typeof(HttpMethods),
        typeof(NetworkPing),
        typeof(ZelmorJavaManager),
        typeof(ZelmorIOSManager),
        typeof(ZelmorSDKLoginManager),
        typeof(ZelmorIAPManager),
        typeof(ZelmorMyUserInfo),
        typeof(FBuserInfo),
        typeof(WebViewManager),
        typeof(NativeShareManager),
        typeof(ZelmorQRCodeManager),
    ];

    /// <summary>
    /// Takes no state: the caller's BindExposedClasses does the binding. If this throws, Build
    /// closes the half-built state and rethrows.
    /// </summary>
    public static void Expose() => LuaBindings.Expose(Types);
}
