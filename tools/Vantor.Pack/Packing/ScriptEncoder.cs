using System.Text;
using Mp3Tools;

namespace Vantor.Pack;

/// <summary>Scripts as the app loads them: plain ".lua", or ".luac" enciphered with the scramble key.</summary>
public static class ScriptEncoder
{
    /// <summary>The package path of a script source path ("Logic/LuaStart.lua") for one pointer width.</summary>
    public static string PackagePath(string scriptPath, int pointerWidth, bool plain) =>
        $"lua/lua{pointerWidth}/" + (plain ? scriptPath : Path.ChangeExtension(scriptPath, ".luac"));

    public static byte[] Encode(byte[] script, string scrambleKey, bool plain) =>
        plain ? script : Mp3.EncodeMp(script, Encoding.ASCII.GetBytes(scrambleKey));
}
