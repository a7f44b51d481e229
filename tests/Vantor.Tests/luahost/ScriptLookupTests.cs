/*
 * Checks how the manager and its loader turn a script name into a file, a chunk name or an error.
 * Tests write small scripts into a hall folder and a game folder, register these as search
 * folders, and run a name through DoFile or Lua's require. A script shows that it ran by setting
 * the global `ran`. Other tests compare the loader's ordered pattern list before and after folders
 * are added, removed or refused.
 */
using Vexal.Lua;

namespace Vantor.Tests.luahost;

public sealed class ScriptLookupTests : LuaManagerTest
{
    /// <summary>
    /// Must match the arguments 3 and 12 that AddFolders gives the handler: 12 ends up in `Game_12`
    /// and 3 in `Type3`.
    /// </summary>
    private string GameFolder => Util.DataPath + "Game_12/lua/lua64/Type3";

    /// <summary>
    /// The order of the two calls matters, since the hall folder has to come before the game folder
    /// in the search list.
    /// </summary>
    private void AddFolders()
    {
        Manager.Loader!.AddSearchFolder(HallFolder);
        Manager.GameLuaSearchPathHandler(true, 3, 12);
    }

    /// <summary>The patterns of folders below the data folder, in search order.</summary>
    private static IEnumerable<string> DataPatterns(LuaLoader loader) => loader.SearchPaths.Where(p => p.StartsWith(Util.DataPath, StringComparison.Ordinal));

    /// <summary>
    /// Yields null when `ran` is unset or not a string. It does not clear the global first, so a
    /// second call in one test can see the value left by the previous script.
    /// </summary>
    private string? Ran(string name)
    {
        Manager.DoFile(name);
        return Global("ran") as string;
    }

    /// <summary>
    /// The folder outranks the form: a scrambled hall file beats a plain game file. An extension in
    /// the name fixes the form, so `Logic/LuaStart.lua` passes over a hall folder holding only the
    /// luac file and runs the game's.
    /// </summary>
    [Theory]
    // (files in the hall folder, files in the game folder, script name, which file runs)
    [InlineData("lua luac", "", "Logic/LuaStart", "hall.lua")]
    [InlineData("luac", "lua", "Logic/LuaStart", "hall.luac")]
    [InlineData("", "lua luac", "Logic/LuaStart", "game.lua")]
    [InlineData("", "luac", "Logic/LuaStart", "game.luac")]
    [InlineData("lua luac", "", "Logic/LuaStart.luac", "hall.luac")]
    [InlineData("luac", "lua", "Logic/LuaStart.lua", "game.lua")]
    public void Folders_are_searched_in_order_and_within_a_folder_the_plain_form_wins(string hall, string game, string name, string expected)
    {
        AddFolders();
        foreach (var (folder, label, forms) in new[] { (HallFolder, "hall", hall), (GameFolder, "game", game) })
        {
            // Splitting an empty string would give one empty entry, so empties are removed and ""
            // writes no file. Each script stores its own label and form, as in `hall.luac`, which
            // tells the test which file ran.
            foreach (var form in forms.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                WriteScript(folder, "Logic/LuaStart", $"ran = '{label}.{form}'", scrambled: form == "luac");
        }
        Assert.Equal(expected, Ran(name));
    }

    [Fact]
    public void An_absolute_name_is_read_as_given()
    {
        var path = WriteScript(Path.Combine(Root, "elsewhere"), "Tool", "ran = 'absolute'", scrambled: true);
        // Cutting the extension off makes the loader find the scrambled form by itself; the next
        // line names the file in full.
        Assert.Equal("absolute", Ran(path[..^".luac".Length]));
        Assert.Equal("absolute", Ran(path));
    }

    [Fact]
    public void A_missing_script_names_every_path_tried()
    {
        AddFolders();
        var error = Assert.Throws<FileNotFoundException>(() => Manager.DoFile("Nope"));
        Assert.StartsWith("cannot open Nope: No such file or directory\n\tno file '", error.Message);
        // The paths are matched as one unbroken run, which fixes their order as well: both hall
        // forms, then the game folder.
        Assert.Contains($"\n\tno file '{HallFolder}/Nope.lua'\n\tno file '{HallFolder}/Nope.luac'\n\tno file '{GameFolder}/Nope.lua'", error.Message);
    }

    [Fact]
    public void Require_reads_dotted_modules_through_the_loader_and_names_their_chunks()
    {
        AddFolders();
        WriteScript(HallFolder, "Logic/HallManager", "return { source = debug.getinfo(1, 'S').source }", scrambled: true);
        // The dot in the module name becomes a slash, and the chunk is named after that relative
        // path, without folder or extension.
        Assert.Equal("@Logic/HallManager", Manager.Lua!.DoString("return require('Logic.HallManager').source")[0]);

        var error = Assert.Throws<LuaException>(() => Manager.Lua.DoString("require('Logic.Missing')"));
        Assert.Contains("module 'Logic.Missing' not found", error.LuaMessage);
        Assert.Contains($"no file '{HallFolder}/Logic/Missing.luac'", error.LuaMessage);
    }

    [Fact]
    public void Script_errors_reach_the_caller_with_the_script_name()
    {
        AddFolders();
        WriteScript(HallFolder, "Broken", "local x = ");
        WriteScript(HallFolder, "Throws", "local function inner() error('bad thing') end inner()");

        Assert.Contains("Broken", Assert.Throws<LuaSyntaxException>(() => Manager.DoFile("Broken")).LuaMessage);
        var error = Assert.Throws<LuaException>(() => Manager.DoFile("Throws"));
        // Lua puts the chunk name and line before the message, so the chunk must be named
        // `Throws`, as it was passed to DoFile.
        Assert.StartsWith("Throws:1: bad thing", error.LuaMessage);
        Assert.Contains("stack traceback", error.LuaTraceback);
    }

    [Fact]
    public void A_scrambled_file_that_does_not_decipher_is_an_error()
    {
        AddFolders();
        Directory.CreateDirectory(HallFolder);
        File.WriteAllBytes(Path.Combine(HallFolder, "Garbage.luac"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
        Assert.Throws<InvalidDataException>(() => Manager.DoFile("Garbage"));
    }

    [Fact]
    public void An_empty_scrambled_file_is_an_error_for_DoFile_and_require()
    {
        AddFolders();
        Directory.CreateDirectory(HallFolder);
        File.WriteAllBytes(Path.Combine(HallFolder, "Empty.luac"), []);

        var error = Assert.Throws<InvalidDataException>(() => Manager.DoFile("Empty"));
        Assert.Contains("Empty.luac is empty", error.Message);
        // The loader's exception type is lost on the way through require: the caller gets a
        // LuaException that still carries the text.
        var required = Assert.Throws<LuaException>(() => Manager.Lua!.DoString("require('Empty')"));
        Assert.Contains("Empty.luac is empty", required.LuaMessage);
    }

    [Theory]
    [InlineData("socket")]
    [InlineData("re")]
    public void A_hall_module_named_like_a_system_one_is_the_one_required(string module)
    {
        WriteScript(HallFolder, module, "return { from = 'hall' }");
        // The require sits inside the function, so `ran` is set only if InitStart both loads this
        // script and calls Main.
        WriteScript(HallFolder, "Main", $"function Main() ran = require('{module}').from end");

        Manager.InitStart();

        Assert.Equal("hall", Global("ran"));
    }

    [Fact]
    public void Game_folders_come_and_go_with_the_handler()
    {
        var loader = Manager.Loader!;
        Manager.GameLuaSearchPathHandler(true, 3, 12);
        Manager.GameLuaSearchPathHandler(true, 4, 12);
        var second = Util.DataPath + "Game_12/lua/lua64/Type4";
        Assert.Equal(second, Manager.CurrentGameLuaPath);
        Assert.Equal([GameFolder + "/?.lua", GameFolder + "/?.luac", second + "/?.lua", second + "/?.luac"], DataPatterns(loader));

        // Switching off takes away only the current folder, Type4, and leaves Type3 in the list.
        // With the current path now empty, the second call below has nothing to remove and must
        // change nothing.
        Manager.GameLuaSearchPathHandler(false, 0, 0);
        Assert.Equal([GameFolder + "/?.lua", GameFolder + "/?.luac"], DataPatterns(loader));
        Assert.Equal("", Manager.CurrentGameLuaPath);
        var before = loader.SearchPaths.ToList();
        Manager.GameLuaSearchPathHandler(false, 0, 0);
        Assert.Equal(before, loader.SearchPaths);
    }

    [Fact]
    public void Extra_folders_are_added_once_and_must_stay_below_the_Lua_folder()
    {
        var loader = Manager.Loader!;
        Manager.AddLuaSearchPath("Tools");
        Manager.AddLuaSearchPath("Tools");
        // The patterns are compared as exact strings, so the slash after DataPath has to stay,
        // although the path given to WriteScript below does without it.
        var folder = Util.DataPath + "/Lua/Tools/";
        Assert.Single(loader.SearchPaths, folder + "?.lua");
        Assert.Single(loader.SearchPaths, folder + "?.luac");
        WriteScript(Util.DataPath + "Lua/Tools", "Helper", "ran = 'extra'");
        Assert.Equal("extra", Ran("Helper"));

        Manager.RemoveLuaSearchPath("Tools");
        Assert.DoesNotContain(loader.SearchPaths, p => p.StartsWith(folder));
        var before = loader.SearchPaths.ToList();
        // The folder is checked before the list is touched, so a refused call leaves no half-added
        // pair of patterns behind.
        var escape = Assert.Throws<ArgumentException>(() => Manager.AddLuaSearchPath("../../../etc"));
        Assert.Contains("leads out of", escape.Message);
        Assert.Equal(before, loader.SearchPaths);
    }

    [Fact]
    public void A_relative_folder_is_refused_and_leaves_the_list_unchanged()
    {
        var loader = Manager.Loader!;
        var before = loader.SearchPaths.ToList();
        Assert.StartsWith("lua/lua64 is not a full path", Assert.Throws<ArgumentException>(() => loader.AddSearchFolder("lua/lua64")).Message);
        Assert.StartsWith("lua/lua64 is not a full path", Assert.Throws<ArgumentException>(() => loader.RemoveSearchFolder("lua/lua64")).Message);
        Assert.Equal(before, loader.SearchPaths);
    }
}
