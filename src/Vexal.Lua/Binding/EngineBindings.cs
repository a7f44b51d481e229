/*
 * Lists the types that the static constructor of LuaBindings exposes, so they stand ahead of the
 * types a program adds later.
 */
using System.Numerics;

namespace Vexal.Lua;

/// <summary>The engine's types exposed to scripts by default. Add one line per further type.</summary>
internal static class EngineBindings
{
    /// <summary>
    /// An open generic type here makes Expose throw inside that static constructor, and each use of
    /// LuaBindings then fails; a repeated type is kept once.
    /// </summary>
    public static readonly Type[] Types =
    [
        typeof(EngineObject),
        typeof(Scenode),
        typeof(Component),
        typeof(Behaviour),
        typeof(Transform),
        typeof(Space),
        typeof(Scene),
        typeof(Time),
        typeof(Input),
        typeof(KeyCode),
        typeof(Touch),
        typeof(TouchPhase),
        typeof(Application),
        typeof(RuntimePlatform),
        typeof(NetworkReachability),
        typeof(Debug),
        typeof(LogType),
        typeof(AsyncOperation),
        typeof(Color),
        typeof(Color32),
        typeof(Rect),
        typeof(Vector2),
        typeof(Vector3),
        typeof(Vector4),
        typeof(Quaternion),
        typeof(LuaLooper),
    ];
}
