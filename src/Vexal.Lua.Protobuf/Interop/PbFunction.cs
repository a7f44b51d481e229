namespace Vexal.Lua.Protobuf.Interop;

/// <summary>One entry of a module's function table: the name scripts call and the static method behind it.</summary>
internal readonly unsafe struct PbFunction(string name, delegate*<IntPtr, int> function)
{
    public string Name { get; } = name;

    public delegate*<IntPtr, int> Function { get; } = function;
}
