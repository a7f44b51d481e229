using System.Text;
using Mp3Tools;
using Vexal;

namespace Vantor.Tests.luahost;

/// <summary>A Lua manager on "GameManager" with script folders below the test's data folder.</summary>
public abstract class LuaManagerTest : ShellTest
{
    protected LuaManagerTest()
    {
        _ = new Scenode("GameManager");
        Manager = AppFacade.Instance.AddManager<ZelmorLuaManager>(ManagerName.Lua);
    }

    protected ZelmorLuaManager Manager { get; }

    protected string HallFolder => Util.DataPath + "lua/lua64";

    /// <summary>Writes <paramref name="source"/> as <paramref name="name"/> + ".lua", or enciphered as ".luac"; returns the path.</summary>
    protected static string WriteScript(string folder, string name, string source, bool scrambled = false)
    {
        var path = Path.Combine(folder, name + (scrambled ? ".luac" : ".lua"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = Encoding.UTF8.GetBytes(source);
        File.WriteAllBytes(path, scrambled ? Mp3.EncodeMp(bytes, Encoding.ASCII.GetBytes(WavCode)) : bytes);
        return path;
    }

    protected object? Global(string path) => Manager.Lua!.GetGlobal(path);
}
