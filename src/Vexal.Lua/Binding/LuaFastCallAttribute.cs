namespace Vexal.Lua;

/// <summary>
/// Marks a public static method with only number and boolean parameters and result as one Lua may call
/// through LuaJIT's FFI instead of the C API: several times cheaper a call. The method must never call
/// back into Lua (no Lua function, table or state use, directly or indirectly): code called through
/// the FFI must leave the calling state alone. Arguments that are not plain numbers or booleans take the
/// ordinary binding, with its conversions and error messages.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class LuaFastCallAttribute : Attribute;
