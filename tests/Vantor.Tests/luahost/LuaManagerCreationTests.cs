/*
 * Checks what a Lua manager offers right after its creation, before InitStart has run. The base
 * class constructor creates the manager, so the tests just read from its state and loader. They
 * cover the loaded and preloaded modules, the search patterns for scripts and native modules, and
 * the bound classes and functions.
 */
namespace Vantor.Tests.luahost;

public sealed class LuaManagerCreationTests : LuaManagerTest
{
    [Fact]
    public void Creation_opens_the_native_libraries_and_preloads_the_protocol_buffer_modules()
    {
        var lua = Manager.Lua!;
        // The loaded modules are listed before any require, since require would itself fill
        // package.loaded. In the last parts, cjson.safe gives nil for the broken "{" instead of
        // raising, and band(6, 3) is 110 and 011 in binary, thus 2. The two bars with nothing
        // between them mean that package.path is empty.
        var report = (string)lua.DoString("""
            local loaded, preload = package.loaded, package.preload
            local parts = {}
            for _, name in ipairs { "pb", "lpeg", "bit", "socket.core", "mime.core", "cjson", "cjson.safe" } do
              parts[#parts + 1] = name .. "=" .. type(loaded[name])
            end
            for _, name in ipairs { "pb", "pb.io", "pb.conv", "pb.buffer", "pb.slice" } do
              parts[#parts + 1] = name .. ":" .. type(preload[name]) .. "/" .. type(require(name))
            end
            parts[#parts + 1] = require("cjson").encode({ 1, 2 }) .. tostring(require("cjson.safe").decode("{"))
            parts[#parts + 1] = tostring(bit.band(6, 3)) .. "|" .. package.path .. "|"
            return table.concat(parts, " ")
            """)[0]!;
        Assert.Equal(
            "pb=table lpeg=table bit=table socket.core=table mime.core=table cjson=table cjson.safe=table "
            + "pb:function/table pb.io:function/table pb.conv:function/table pb.buffer:function/table pb.slice:function/table "
            + "[1,2]nil 2||",
            report);
    }

    [Fact]
    public void The_search_list_starts_with_the_library_defaults_without_the_working_folder()
    {
        var patterns = Manager.Loader!.SearchPaths;
        Assert.Contains("/usr/share/lua/5.1/?.lua", patterns);
        // A rooted path rules out patterns such as "./?.lua", which would depend on the working
        // folder.
        Assert.All(patterns, p => Assert.True(Path.IsPathRooted(p), p));
        // The hall folder joins the search list only in InitStart, which has not run yet.
        Assert.DoesNotContain(patterns, p => p.Contains("lua64"));
    }

    [Fact]
    public void Native_modules_come_only_from_the_system_folders()
    {
        var cpath = (string)Manager.Lua!.DoString("return package.cpath")[0]!;
        var entries = cpath.Split(';');
        Assert.Contains(Vexal.Lua.NativeModules.ModuleFolder + "/?.so", entries);
        // One relative or empty entry is enough to fail this, and the whole cpath is then shown as
        // the message.
        Assert.All(entries, e => Assert.True(e.StartsWith("/usr/", StringComparison.Ordinal), cpath));
    }

    [Fact]
    public void Creation_binds_the_shell_classes_and_the_wait_functions_but_runs_no_script()
    {
        var lua = Manager.Lua!;
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", lua.DoString("return Vantor.Util.md5('')")[0]);
        Assert.Equal("/Android/", lua.DoString("return Vantor.AppConst.WebUrl")[0]);
        foreach (var name in new[] { "StartCoroutine", "StopCoroutine", "WaitForSeconds", "WaitForFixedUpdate", "WaitForEndOfFrame", "Yield" })
            Assert.Equal("function", lua.DoString($"return type({name})")[0]);
        // Binding classes and functions must not count as a start; the state is started later by
        // InitStart.
        Assert.False(lua.IsStarted);
        Assert.Same(Manager, ZelmorLuaManager.Instance);
    }
}
