/*
 * Builds a Lua script that checks, from the script side, that the names scripts may use really
 * resolve. Fixed lists give the classes, accessors, getters and library paths, while reflection
 * over the app assembly gives the member names of each class. WalkChunk puts the Lua walker first,
 * then appends one call per list entry, and finally returns the walker's failures table.
 * StaticNames and InstanceNames choose the members to probe, using Binds and Marshals to drop
 * those whose signatures are not expected to cross into Lua. Nothing is checked here until a Lua
 * state runs the returned text.
 */
using System.Reflection;
using System.Text;

namespace Vantor.TestSupport;

/// <summary>
/// The script-facing table as scripts see it: every exposed class of the app (with a Lua expression
/// that yields an instance, for its instance members), the single-instance accessors, the
/// <c>LuaHelper</c> getters, and the engine and platform facilities exposed beside them.
/// <see cref="WalkChunk"/> writes a Lua chunk that walks it and returns the paths that do not resolve.
/// </summary>
public static class ScriptFacingTable
{
    /// <summary>An exposed class of the app: its name in the <c>Vantor</c> namespace and a Lua expression giving an instance (<c>node</c> is a scene object of the walk).</summary>
    public sealed record AppClass(string Name, string? Instance = null);

    /// <summary>
    /// WalkChunk replaces {0} with the class name, so CountDown becomes
    /// node:AddComponent(Vantor.CountDown). The components all land on the one scene object that
    /// the walker creates.
    /// </summary>
    private const string Component = "node:AddComponent(Vantor.{0})";
    /// <summary>
    /// Filled in the same way, so HttpClient becomes Vantor.HttpClient.Instance. An Instance that
    /// reads as nil is reported as a failed instance.
    /// </summary>
    private const string Single = "Vantor.{0}.Instance";

    /// <summary>
    /// An entry without an instance expression has only its static members walked, even when the
    /// class has instance members too. Each name is used twice, as a reflection name and as a Lua
    /// path, so it must match the type name exactly. Expressions are evaluated in list order within
    /// one Lua state, so objects made for earlier entries still exist when later ones are walked.
    /// </summary>
    public static readonly AppClass[] AppClasses =
    [
        new("Util"),
        new("LuaHelper"),
        new("AppConst"),
        new("Base", "Vantor.LuaHelper.GetZelmorGameManager()"),
        new("Manager", "Vantor.LuaHelper.GetZelmorGameManager()"),
        new("NotifacitionCenter", "Vantor.NotifacitionCenter.getInstance()"),
        new("NotifyEvent", "Vantor.NotifyEvent('walk', {})"),
        new("ZelmorGameManager", "Vantor.LuaHelper.GetZelmorGameManager()"),
        new("ZelmorThreadManager", Component),
        new("ZelmorLuaManager", "Vantor.LuaHelper.GetZelmorLuaManager()"),
        new("LuaBehaviour", Component),
        new("ZelmorResourceManager", "Vantor.LuaHelper.GetZelmorResManager()"),
        new("ZelmorPanelManager", "Vantor.LuaHelper.GetZelmorPanelManager()"),
        new("ZelmorGameResManager", "Vantor.LuaHelper.GetZelmorGameResManager()"),
        new("AssetBundleManager"),
        new("ZelmorSoundManager", Component),
        new("SocketClient", "Vantor.SocketClient()"),
        new("ByteBuffer", "Vantor.ByteBuffer()"),
        new("HttpClient", Single),
        new("ZelmorLoadingManager", Single),
        new("LoadingProgressType"),
        new("ZelmorLanguageManager", Single),
        new("ZelmorSDKLoginManager", Single),
        new("ZelmorMyUserInfo", Single),
        new("ZelmorIAPManager", Single),
        new("AdjustManager", Single),
        new("AppsFlyerManager", Single),
        new("FirebaseManager", Single),
        new("WebViewManager", Single),
        new("NativeShareManager", Single),
        new("ZelmorQRCodeManager", Single),
        new("ZelmorLogManager", Single),
        new("Vibrator", Component),
        new("VibrationParameter"),
        new("ZelmorHeadManager", Single),
        new("RTLText", Component),
        new("RTLTextInput", Component),
        new("RTLTextHandler", Component),
        new("UIPersianUtils"),
        new("ArabicTextShaper"),
        new("RoomItem", Component),
        new("ShakeCamera", Component),
        new("StavelX"),
        new("LuaCollideListener", Component),
        new("AnimEventListener", Component),
        new("UIEvent"),
        new("CountDown", Component),
        new("TouchLuaListener", Component),
        new("LuaBaseListener", Component),
        new("BecameListener", Component),
        new("UIInputEvent", Component),
        new("GameSelectItem", Component),
        new("DelayAction", Component),
        new("NetworkPing", Single),
        new("TweensManager", Single),
        new("WrapGrid", Component),
        new("UVTextureMove", Component),
    ];

    /// <summary>The classes whose <c>Instance</c> scripts read.</summary>
    public static readonly string[] InstanceAccessors =
    [
        "AdjustManager", "AppsFlyerManager", "ZelmorIAPManager", "ZelmorLanguageManager", "ZelmorLoadingManager", "ZelmorLogManager", "ZelmorMyUserInfo",
        "ZelmorQRCodeManager", "ZelmorSDKLoginManager", "FirebaseManager", "HttpClient", "NativeShareManager", "NetworkPing", "WebViewManager",
    ];

    /// <summary>
    /// Bare method names of LuaHelper; WalkChunk adds the parentheses that make the walker call
    /// them. Each must exist, run without an error and return something, unless it is also listed
    /// in NilGetters.
    /// </summary>
    public static readonly string[] Getters =
    [
        "GetZelmorGameManager", "GetZelmorPanelManager", "GetZelmorResManager", "GetZelmorLuaManager", "GetZelmorGameResManager",
        "GetZelmorUserInfoManager", "GetZelmorSDKLoginManager", "GetZelmorIAPManager", "GetZelmorLoadingManager", "GetZelmorLanguageManager",
        "GetZelmorJavaManager", "GetZelmorIOSManager", "GetZelmorLogManager", "GetZelmorQRCodeManager", "GetNativeShareManager",
        "GetAppsFlyerManager", "GetAdjustManager", "GetFirebaseManager", "GetWebViewManager", "GetHttpClientManager", "GetNetworkPing",
        "GetNotifacitionCenter", "GetTweensManager", "GetSocketClientManager",
    ];

    /// <summary>Getters that return nil by design.</summary>
    private static readonly string[] NilGetters = ["GetSocketClientManager"];

    /// <summary>The engine, UI-toolkit, runtime-library, tweening, Lua-binding, skeletal-animation and web-view facilities, by Lua path.</summary>
    public static readonly string[] Facilities =
    [
        // engine types
        "Vexal.EngineObject", "Vexal.Scenode", "Vexal.Component", "Vexal.Behaviour", "Vexal.Transform", "Vexal.Camera", "Vexal.Input", "Vexal.Touch",
        "Vexal.TouchPhase", "Vexal.KeyCode", "Vexal.Time", "Vexal.Screen", "Vexal.Application", "Vexal.PlayerPrefs", "Vexal.QualitySettings",
        "Vexal.RenderSettings", "Vexal.Material", "Vexal.Shader", "Vexal.Texture2D", "Vexal.RenderTexture", "Vexal.Renderer", "Vexal.MeshRenderer",
        "Vexal.SkinnedMeshRenderer", "Vexal.LineRenderer", "Vexal.TrailRenderer", "Vexal.ParticleSystem", "Vexal.ParticleSystemRenderer",
        "Vexal.Light", "Vexal.AudioClip", "Vexal.AudioSource", "Vexal.Animation", "Vexal.AnimationState", "Vexal.AnimationClip", "Vexal.Animator",
        "Vexal.Rigidbody", "Vexal.Rigidbody2D", "Vexal.Collider", "Vexal.BoxCollider", "Vexal.SphereCollider", "Vexal.CapsuleCollider",
        "Vexal.Collider2D", "Vexal.BoxCollider2D", "Vexal.CircleCollider2D", "Vexal.Physics", "Vexal.Physics2D", "Vexal.RaycastHit",
        "Vexal.RaycastHit2D", "Vexal.Collision", "Vexal.Collision2D", "Vexal.CharacterController", "Vexal.PhysicsMaterial", "Vexal.AssetBundle",
        "Vexal.AssetBundleCreateRequest", "Vexal.AssetBundleRequest", "Vexal.AsyncOperation", "Vexal.WebRequest", "Vexal.Space", "Vexal.ForceMode",
        "Vexal.WrapMode", "Vexal.CameraClearFlags", "Vexal.ScreenOrientation", "Vexal.RuntimePlatform", "Vexal.LogType",
        // UI toolkit
        "Vexal.UI.UILabel", "Vexal.UI.UISprite", "Vexal.UI.UITexture", "Vexal.UI.UIWidget", "Vexal.UI.UIAnchor", "Vexal.UI.UIPanel",
        "Vexal.UI.UIScrollView", "Vexal.UI.UIScrollBar", "Vexal.UI.UIGrid", "Vexal.UI.UITable", "Vexal.UI.UIWrapContent", "Vexal.UI.UIButton",
        "Vexal.UI.UIToggle", "Vexal.UI.UISlider", "Vexal.UI.UIProgressBar", "Vexal.UI.UIInput", "Vexal.UI.UIPopupList", "Vexal.UI.UISpriteAnimation",
        "Vexal.UI.UIPlayAnimation", "Vexal.TweenPosition", "Vexal.TweenRotation", "Vexal.TweenScale", "Vexal.TweenColor", "Vexal.TweenAlpha",
        // runtime library
        "System.Object", "System.String", "System.Type", "System.Enum", "System.Delegate", "System.Array", "System.Collections.Generic.List_Object",
        "System.Collections.Generic.Dictionary_String_Object", "System.Collections.Generic.Dictionary_TKey_TValue_KeyCollection_String_Object",
        "System.Collections.Generic.Dictionary_TKey_TValue_ValueCollection_String_Object", "System.Collections.Generic.KeyValuePair_String_Object",
        "System.Collections.Hashtable", "System.Collections.ObjectModel.ReadOnlyCollection_Object", "System.Collections.IEnumerator",
        "System.IO.Directory", "System.IO.SearchOption", "System.DBNull",
        // tweening library
        "Vexal.Tweens", "Vexal.Tweener", "Vexal.Sequence", "Vexal.Tweens.Virtual", "Vexal.Ease", "Vexal.LoopType", "Vexal.PathType",
        "Vexal.PathMode", "Vexal.RotateMode",
        // Lua binding
        "NewEvent", "UpdateBeat", "LateUpdateBeat", "FixedUpdateBeat", "Vexal.Lua.Debugger", "Vexal.Lua.LuaReflection",
        // skeletal animation runtime
        "Vexal.Skeletons.SkeletonAnimation", "Vexal.Skeletons.AnimationState", "Vexal.Skeletons.TrackEntry", "Vexal.Skeletons.Animation",
        // web-view plug-in
        "Vexal.WebPageView",
    ];

    /// <summary>A Lua chunk that walks the whole table and returns an array of "path: why" for every entry or member that does not resolve.</summary>
    public static string WalkChunk()
    {
        // The walker must come first because its functions are Lua locals, visible only to text
        // after their declaration. The blank line at the end of WalkerSource supplies the line
        // break that keeps its last "end" apart from the first appended call.
        var lua = new StringBuilder(WalkerSource);
        foreach (var c in AppClasses)
        {
            // GetType gives null for a name the assembly does not hold. The member lists are then
            // empty, but the call is still written, so the walker reports the class path itself if
            // Lua cannot resolve it either.
            var type = typeof(Util).Assembly.GetType("Vantor." + c.Name);
            // The expression is wrapped in a Lua function so that it runs inside walkClass under
            // pcall. A constructor that fails then costs one entry in the result and does not stop
            // the whole walk. Replace leaves expressions without {0} unchanged, and a class with
            // no expression passes nil, which ends its walk after the statics.
            var instance = c.Instance is null ? "nil" : "function() return " + c.Instance.Replace("{0}", c.Name) + " end";
            // Readable and write-only members travel as separate lists because the walker reads
            // the first kind and assigns nil to the second. The interpolated text is Lua source,
            // so every part must already be a valid Lua expression.
            lua.Append($"walkClass(\"Vantor.{c.Name}\", {List(StaticNames(type))}, {instance}, {List(InstanceNames(type, readable: true))}, {List(InstanceNames(type, readable: false))})\n");
        }
        // These repeat instances that AppClasses may also reach, but here the accessor itself is
        // the subject, and a nil value counts as a failure.
        foreach (var name in InstanceAccessors)
            lua.Append($"walkPath(\"Vantor.{name}.Instance\", false)\n");
        // Only GetSocketClientManager gets true here. That excuses a nil result alone: a getter
        // that is absent or raises an error is still reported.
        foreach (var getter in Getters)
            lua.Append($"walkPath(\"Vantor.LuaHelper.{getter}()\", {(NilGetters.Contains(getter) ? "true" : "false")})\n");
        // Only the path is resolved for these; their members are not walked. A name without dots,
        // such as UpdateBeat, is looked up directly among the Lua globals.
        foreach (var path in Facilities)
            lua.Append($"walkPath(\"{path}\", false)\n");
        // Lua allows return only as the last statement of a block, so nothing may be appended
        // after this. An empty table means that everything resolved.
        lua.Append("return failures\n");
        return lua.ToString();
    }

    /// <summary>
    /// resolve walks from _G one segment at a time and returns either true and the value, or false
    /// and a reason. A nil found in a container without an __index function means the name does not
    /// exist; with one, the nil may be a real value and is judged later. walkClass reports a member
    /// only when the error contains the phrase for an unknown or unwritable member. A property that
    /// throws for another reason, or reads as nil, therefore passes. Those phrases must match the
    /// binding's error texts, or missing members go unnoticed.
    /// </summary>
    private const string WalkerSource = """
        local failures = {}
        local node = Vexal.Scenode("ScriptFacingTableWalk")
        local function note(path, why) failures[#failures + 1] = path .. ": " .. tostring(why) end
        local function lookup(container, name) return pcall(function() return container[name] end) end
        local function hasIndexer(value)
          local mt = getmetatable(value)
          return mt ~= nil and type(mt.__index) == "function"
        end

        -- Follows a dotted path from the globals; a segment ending in "()" is called.
        local function resolve(path, nilAllowed)
          local value = _G
          for part in string.gmatch(path, "[^.]+") do
            local name, call = string.match(part, "^([%w_]+)(.*)$")
            if value == nil then return false, "nothing before " .. part end
            local ok, v = lookup(value, name)
            if not ok then return false, v end
            if v == nil and not hasIndexer(value) then return false, name .. " does not exist" end
            if call == "()" then
              if type(v) ~= "function" then return false, name .. " is not a function" end
              ok, v = pcall(v)
              if not ok then return false, name .. "() failed: " .. tostring(v) end
              if v == nil and not nilAllowed then return false, name .. "() returned nil" end
            end
            value = v
          end
          if value == nil and not nilAllowed then return false, "is nil" end
          return true, value
        end

        local function walkPath(path, nilAllowed)
          local ok, why = resolve(path, nilAllowed)
          if not ok then note(path, why) end
        end

        local function missing(err, phrase) return string.find(tostring(err), phrase, 1, true) ~= nil end

        local function walkClass(path, statics, instance, readable, writeOnly)
          local ok, cls = resolve(path, false)
          if not ok then note(path, cls) return end
          for _, name in ipairs(statics) do
            local found, err = lookup(cls, name)
            if not found and missing(err, "is not a static member") then note(path .. "." .. name, err) end
          end
          if instance == nil then return end
          local made, obj = pcall(instance)
          if not made or obj == nil then note(path .. " (an instance)", obj) return end
          for _, name in ipairs(readable) do
            local found, err = lookup(obj, name)
            if not found and missing(err, "is not a member of") then note(path .. ":" .. name, err) end
          end
          for _, name in ipairs(writeOnly) do
            local found, err = pcall(function() obj[name] = nil end)
            if not found and missing(err, "not a writable") then note(path .. ":" .. name, err) end
          end
        end

        """;

    /// <summary>
    /// Writes the names as a Lua table constructor, so A and B become {"A", "B"} and an empty
    /// sequence becomes {}. Nothing is escaped, which suits member names but not arbitrary text.
    /// </summary>
    private static string List(IEnumerable<string> names) => "{" + string.Join(", ", names.Select(n => "\"" + n + "\"")) + "}";

    /// <summary>
    /// Collects what walkClass looks up on the class table itself: enum names, or else the public
    /// static methods, readable properties and fields whose types pass Marshals.
    /// </summary>
    private static IEnumerable<string> StaticNames(Type? type)
    {
        // An unknown type yields no names, leaving the report to the walker's own lookup of the
        // class path.
        if (type is null)
            return [];
        // Enums are answered here because the flattened search below would also bring in the
        // static methods of System.Enum, such as Parse.
        if (type.IsEnum)
            return Enum.GetNames(type);
        // Without FlattenHierarchy, reflection leaves out public static members inherited from
        // base classes, and those would go unchecked.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // IsSpecialName removes property accessors, event accessors and operators, which are
        // methods only to reflection. Overloads share one name, so Distinct keeps a single entry,
        // and a method is listed as soon as one of its overloads binds. Ordinal order keeps the
        // generated text the same whatever the culture.
        return type.GetMethods(flags).Where(m => !m.IsSpecialName && Binds(m)).Select(m => m.Name)
            .Concat(type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && Marshals(p.PropertyType)).Select(p => p.Name))
            .Concat(type.GetFields(flags).Where(f => Marshals(f.FieldType)).Select(f => f.Name))
            .Distinct().Order(StringComparer.Ordinal);
    }

    /// <summary>The instance members scripts read (<paramref name="readable"/>) or only write.</summary>
    private static IEnumerable<string> InstanceNames(Type? type, bool readable)
    {
        // The runtime marks a static class as both abstract and sealed, so that pair identifies a
        // class with no instance members worth probing.
        if (type is null || type.IsEnum || (type.IsAbstract && type.IsSealed))
            return [];
        // Inherited public members are included, so a component class also has the members of its
        // base classes checked.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        // Indexers are dropped because they need an argument and cannot be probed by name. The
        // query is lazy and shared by both branches below, which split it by whether the getter is
        // public.
        var properties = type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && Marshals(p.PropertyType));
        // Reflection returns a property here if either accessor is public. When the getter is
        // absent or not public, the setter must be the public one, as in { private get; set; }.
        if (!readable)
            return properties.Where(p => p.GetMethod is not { IsPublic: true }).Select(p => p.Name).Distinct().Order(StringComparer.Ordinal);
        // Events are added by name without the type filter that the methods, properties and fields
        // pass through.
        return type.GetMethods(flags).Where(m => !m.IsSpecialName && Binds(m)).Select(m => m.Name)
            .Concat(properties.Where(p => p.GetMethod is { IsPublic: true }).Select(p => p.Name))
            .Concat(type.GetFields(flags).Where(f => Marshals(f.FieldType)).Select(f => f.Name))
            .Concat(type.GetEvents(flags).Select(e => e.Name))
            .Distinct().Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// One unsuitable parameter is enough to exclude a method. A ref or out parameter is judged by
    /// the type it refers to, so "out int" counts as int, whereas a method returning by reference
    /// fails because Marshals rejects by-ref types. Void needs no conversion and is accepted
    /// directly.
    /// </summary>
    private static bool Binds(MethodInfo method) =>
        !method.IsGenericMethodDefinition
        && (method.ReturnType == typeof(void) || Marshals(method.ReturnType))
        && method.GetParameters().All(p => Marshals(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType));

    /// <summary>
    /// Rejects types that have no ordinary object form, for example int*, Span&lt;byte&gt;, or a
    /// type still holding an open parameter such as List&lt;T&gt;.
    /// </summary>
    private static bool Marshals(Type type) =>
        !type.IsPointer && !type.IsByRefLike && !type.IsByRef && !type.ContainsGenericParameters && !type.IsFunctionPointer;
}
