/*
 * Checks how the Lua loader finds scripts, using real files in a temporary folder. Each test
 * creates folders, adds them to the loader's search list and runs scripts with DoFile or require.
 * The files written as .luac hold reversed source, which only runs if the loader passes it through
 * Decipher. The Lua state receives no loader as an argument, yet it uses the one created before
 * it, so the loader has to be constructed first.
 */
namespace Vexal.Lua.Tests.Loading;

/// <summary>The search list and its use by DoFile and require, on real files.</summary>
public sealed class LoaderTests : IDisposable
{
    private readonly TempFolder _root = new("vexal-lua-loader-");
    private readonly ScramblingLoader _loader = new();
    private readonly LuaState _lua;

    /// <summary>
    /// Field initialisers run before this body, so _loader already exists when the state is
    /// created.
    /// </summary>
    public LoaderTests()
    {
        _lua = new LuaState();
    }

    /// <summary>A loader whose scrambled form is the source reversed, to show when it is used.</summary>
    private sealed class ScramblingLoader : LuaFileLoader
    {
        /// <summary>
        /// Reversing twice restores the text, so the tests produce scrambled files with the same
        /// operation.
        /// </summary>
        public override byte[] Decipher(byte[] content, string name) => [.. content.Reverse()];
    }

    private string Folder(string name)
    {
        var path = _root.Combine(name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// The file may include a subfolder, such as Logic/Only.luac, so its parent folder is created
    /// first.
    /// </summary>
    private static void Write(string folder, string file, string content)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    [Fact]
    public void State_moves_the_package_path_to_the_search_list_and_empties_it()
    {
        // The state's default package path ends up in the loader's list and package.path is left
        // empty, so that list decides where scripts are looked for.
        Assert.Contains("/usr/share/lua/5.1/?.lua", _loader.SearchPaths);
        Assert.Equal("", _lua.DoString("return package.path")[0]);
    }

    [Fact]
    public void Folders_are_searched_in_order_plain_before_scrambled()
    {
        var hall = Folder("hall");
        var game = Folder("game");
        _loader.AddSearchFolder(hall);
        _loader.AddSearchFolder(game + "/");
        _loader.AddSearchFolder(hall);
        // Each folder adds two entries, one for .lua and one for .luac. Adding hall twice still
        // leaves two, so the repeat had no effect.
        Assert.Equal(2, _loader.SearchPaths.Count(p => p.StartsWith(hall + "/", StringComparison.Ordinal)));
        Write(hall, "Main.lua", "return 'hall plain'");
        Write(hall, "Main.luac", new string("return 'hall scrambled'".Reverse().ToArray()));
        Write(game, "Main.lua", "return 'game'");
        Write(game, "Logic/Only.luac", new string("return 'game scrambled'".Reverse().ToArray()));
        // Both forms of Main exist in hall and the plain one wins. Only.luac has no plain twin, so
        // it is deciphered. Once hall is removed, the same name resolves to game.
        Assert.Equal("hall plain", _lua.DoFile("Main")[0]);
        Assert.Equal("game scrambled", _lua.DoFile("Logic/Only")[0]);
        _loader.RemoveSearchFolder(hall);
        Assert.Equal("game", _lua.DoFile("Main")[0]);
    }

    [Fact]
    public void Require_goes_through_the_loader_and_names_the_chunk()
    {
        var folder = Folder("scripts");
        _loader.AddSearchFolder(folder);
        Write(folder, "Logic/HallManager.lua", "return { source = debug.getinfo(1, 'S').source }");
        // The dot in the module name becomes a slash, and the chunk name carries no folder or
        // extension. Level 1 of getinfo is the running chunk itself.
        Assert.Equal("@Logic/HallManager", _lua.DoString("return require('Logic.HallManager').source")[0]);
        var e = Assert.Throws<LuaException>(() => _lua.DoString("require('Logic.Missing')"));
        Assert.Contains($"no file '{folder}/Logic/Missing.lua'", e.LuaMessage);
    }

    [Fact]
    public void Missing_script_and_relative_folder_fail_with_their_messages()
    {
        var e = Assert.Throws<FileNotFoundException>(() => _lua.DoFile("Nowhere"));
        Assert.StartsWith("cannot open Nowhere: No such file or directory", e.Message);
        var relative = Assert.Throws<ArgumentException>(() => _loader.AddSearchFolder("lua/lua64"));
        // The relative folder is refused when it is added, before any script is looked up.
        Assert.StartsWith("lua/lua64 is not a full path", relative.Message);
    }

    [Theory]
    // (name asked for, a path the message lists, a path it must not list)
    [InlineData("Logic/Missing.lua", "Logic/Missing.lua'", "Logic/Missing.luac")]
    [InlineData("Logic/Missing.luac", "Logic/Missing.luac'", "Logic/Missing.lua'")]
    [InlineData("Logic/Missing", "Logic/Missing.luac'", "Logic/Missing.lua.")]
    public void A_missing_script_lists_the_paths_of_the_forms_it_may_take(string name, string listed, string notListed)
    {
        var folder = Folder("scripts");
        _loader.AddSearchFolder(folder);
        var e = Assert.Throws<FileNotFoundException>(() => _lua.DoFile(name));
        // The listed values end with the closing quote of the message, which tells Missing.lua'
        // from Missing.luac'. A name with an extension is tried only in that form, while a bare
        // name is tried in both and must not get a second suffix.
        Assert.Contains($"no file '{folder}/{listed}", e.Message);
        Assert.DoesNotContain($"{folder}/{notListed}", e.Message);
        Assert.DoesNotContain(".lua.lua", e.Message);
    }

    [Theory]
    [InlineData("re")]
    [InlineData("socket")]
    public void Modules_of_added_folders_win_over_the_system_Lua_folders(string module)
    {
        var hall = Folder("hall");
        _loader.AddSearchFolder(hall);
        Write(hall, module + ".lua", $"return 'hall {module}'");
        Assert.Equal($"hall {module}", _lua.DoString($"return require('{module}')")[0]);
        // The position check holds even where no system copy of the module is installed. The .luac
        // entry comes after the folder's .lua entry, so if it precedes the system path, both do.
        var order = _loader.SearchPaths.ToList();
        Assert.True(order.IndexOf(hall + "/?.luac") < order.IndexOf("/usr/share/lua/5.1/?.lua"), string.Join(";", order));
    }

    [Fact]
    public void Base_script_is_written_out_and_preferred_from_the_search_list()
    {
        var folder = Folder("package");
        var path = LuaScripts.WriteBaseScript(folder);
        Assert.Contains("UpdateBeat", File.ReadAllText(path));
        // The added line sets a global that the built-in script would not, which proves that Start
        // ran the copy on disk. The folder must be on the search list before Start is called.
        File.AppendAllText(path, "\nFROM_PACKAGE = true\n");
        _loader.AddSearchFolder(folder);
        _lua.Start();
        Assert.Equal(true, _lua.GetGlobal("FROM_PACKAGE"));
    }

    public void Dispose()
    {
        // The state is closed before the folder with its scripts is removed.
        _lua.Dispose();
        _root.Dispose();
    }
}
