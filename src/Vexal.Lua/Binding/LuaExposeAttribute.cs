namespace Vexal.Lua;

/// <summary>Marks a class, struct or enum for exposure to Lua; <see cref="LuaBindings.ExposeAssembly"/> picks such types up.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class LuaExposeAttribute : Attribute;
