namespace Vexal.Lua.Protobuf;

/// <summary>A failure of a protocol-buffer call; its message becomes the Lua error text.</summary>
internal sealed class PbException(string message) : Exception(message);
