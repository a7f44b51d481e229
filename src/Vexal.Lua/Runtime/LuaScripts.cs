namespace Vexal.Lua;

/// <summary>The Lua scripts shipped inside this assembly.</summary>
public static class LuaScripts
{
    /// <summary>The script name of the binding's base script on the search list.</summary>
    public const string BaseScriptName = "VexalBase";

    internal const string WaitBridgeName = "WaitBridge";

    public static byte[] Read(string name)
    {
        using var stream = typeof(LuaScripts).Assembly.GetManifestResourceStream($"Vexal.Lua.Scripts.{name}.lua")
            ?? throw new InvalidOperationException($"The embedded script {name}.lua is missing from {typeof(LuaScripts).Assembly.GetName().Name}.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Writes the base script into <paramref name="folder"/> (as VexalBase.lua) for a package's script folder; returns its path.</summary>
    public static string WriteBaseScript(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, BaseScriptName + ".lua");
        File.WriteAllBytes(path, Read(BaseScriptName));
        return path;
    }
}
