namespace Vexal.Lua.Marshalling;

/// <summary>A value from Lua that does not fit what the C# side asks for; the binding adds the function name.</summary>
internal sealed class LuaArgumentException(int index, string detail) : Exception($"bad argument #{index} ({detail})")
{
    public int Index { get; } = index;
    public string Detail { get; } = detail;
}
