/*
 * Runs Lua chunks in the manager's state and checks, from C#, how shell and runtime classes behave
 * once a script reaches them. Each test hands a chunk to the inherited Run, which gives back its
 * result, mostly a Lua table with one field per fact, and then compares those fields with the
 * shell's own objects and statics. Reference results are compared by identity where the script
 * must get the shell's very instance. Numbers come back from Lua as doubles, so expected values
 * are written or converted to match.
 */
using Vantor.Tests.luahost;
using Vexal;
using Vexal.Lua;

namespace Vantor.Tests.ScriptInterface;

/// <summary>What the shell's exposed classes are like to a script running in the Lua manager's state.</summary>
public sealed class ExposedClassTests : LuaBehaviourTest
{
    [Fact]
    public void Classes_are_reached_by_namespace_path_with_their_statics_properties_fields_and_instances()
    {
        // The first statement writes a static field from Lua, and the last assertion reads it back
        // in C#. ShellTest's constructor sets the field to 0 again, so the 42 does not reach the
        // next test.
        var r = (LuaTable)Run("""
            Vantor.AppConst.ServerVersionCode = 42
            local go = Vexal.Scenode("Panel")
            local buffer = Vantor.ByteBuffer()
            buffer:WriteInt(7)
            return {
              digest = Vantor.Util.GetMD5("abc"),
              dataPath = Vantor.Util.DataPath,
              appName = Vantor.AppConst.AppName,
              progress = Vantor.LoadingProgressType.Extract,
              binding = go:AddComponent(Vantor.LuaBehaviour),
              written = { buffer:ToBytes():byte(1, -1) },
              http = Vantor.HttpClient.Instance,
              center = Vantor.NotifacitionCenter.getInstance(),
              shaped = Vantor.ArabicTextShaper.Shape("سلام"),
              delay = go:AddComponent(Vantor.DelayAction),
              uv = go:AddComponent(Vantor.UVTextureMove),
              classTables = Vantor.ZelmorThreadManager ~= nil and Vantor.ZelmorSoundManager ~= nil
                and Vantor.GameSelectItem ~= nil and Vantor.WrapGrid ~= nil and Vantor.TweensManager ~= nil,
            }
            """)!;

        // This is the well-known MD5 test digest of "abc", in lower-case hex without separators.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", r["digest"]);
        Assert.Equal(Util.DataPath, r["dataPath"]);
        Assert.Equal("Vantor", r["appName"]);
        // Converting to int lets the check hold whether the enum value comes back boxed as the
        // enum or as a plain Lua number.
        Assert.Equal((int)LoadingProgressType.Extract, Convert.ToInt32(r["progress"]));
        Assert.Same(Scenode.Find("Panel")!.GetComponent<LuaBehaviour>(), r["binding"]);
        // WriteInt(7) gives four bytes with the lowest first: 7, 0, 0, 0. ToBytes reaches Lua as
        // something with string's byte method, and byte(1, -1) spreads it into a table.
        Assert.Equal([7, 0, 0, 0], Bytes(r["written"]));
        Assert.Same(HttpClient.Instance, r["http"]);
        Assert.Same(NotifacitionCenter.getInstance(), r["center"]);
        Assert.Equal(UIPersianUtils.ToALBPersian("سلام"), r["shaped"]);
        Assert.IsType<DelayAction>(r["delay"]);
        Assert.IsType<UVTextureMove>(r["uv"]);
        // These classes are checked just for being present under the namespace; no member of
        // theirs is touched here.
        Assert.Equal(true, r["classTables"]);
        Assert.Equal(42, AppConst.ServerVersionCode);
    }

    [Fact]
    public void The_runtime_library_beside_the_shell_classes_is_reached_by_its_namespace_path()
    {
        // The chunk has no other way to name this test's data folder, so it is passed in as a
        // global before the chunk runs.
        Lua.SetGlobal("root", Root);
        var r = (LuaTable)Run("""
            local list = System.Collections.Generic.List_Object()
            list:Add("a")
            list:Add(2)
            local table = System.Collections.Hashtable()
            table:Add("k", "v")
            return {
              exists = System.IO.Directory.Exists(root),
              files = System.IO.Directory.GetFiles(root, "*", System.IO.SearchOption.AllDirectories),
              empty = System.String.IsNullOrEmpty(""),
              count = list.Count,
              hashed = table:ContainsKey("k"),
            }
            """)!;

        Assert.Equal(true, r["exists"]);
        // The array arrives as the .NET string[] itself, not copied into a Lua table.
        Assert.IsType<string[]>(r["files"]);
        Assert.Equal(true, r["empty"]);
        Assert.Equal(2.0, r["count"]);
        Assert.Equal(true, r["hashed"]);
    }

    [Fact]
    public void Overloads_are_chosen_by_the_number_and_the_types_of_the_arguments()
    {
        // The same names are called with different arguments: GetTime with none or with a string,
        // NotifyEvent with a table or a function, WriteString with or without a length. The type
        // or content of each result tells which overload ran.
        var r = (LuaTable)Run("""
            local withTable = Vantor.NotifyEvent("a", {})
            local withFunction = Vantor.NotifyEvent("b", function() end)
            local buffer = Vantor.ByteBuffer()
            buffer:WriteString("xy")
            buffer:WriteString("xy", 4)
            return {
              now = Vantor.Util.GetTime(),
              parsed = Vantor.Util.GetTime("0"),
              tableSender = withTable.Sender ~= nil,
              functionSender = withFunction.Sender == nil and withFunction.Func == nil,
              padded = { buffer:ToBytes():byte(1, -1) },
            }
            """)!;

        Assert.IsType<double>(r["now"]);
        Assert.IsType<DateTime>(r["parsed"]);
        Assert.Equal(true, r["tableSender"]);
        // A function argument leaves both Sender and Func nil, while a table argument fills
        // Sender.
        Assert.Equal(true, r["functionSender"]);
        // WriteString("xy") writes a two-byte length, 2 and 0, then one byte per letter.
        // WriteString("xy", 4) writes no length but four two-byte characters, the last two zero: x
        // 0 y 0 0 0 0 0. That makes 4 + 8 = 12 bytes.
        Assert.Equal([2, 0, 'x', 'y', 'x', 0, 'y', 0, 0, 0, 0, 0], Bytes(r["padded"]));
    }

    [Fact]
    public void A_kept_callback_pins_its_function_until_the_shell_releases_it()
    {
        // The table has weak keys, so it does not keep f alive itself. Once the chunk returns, its
        // local f is gone and the shell's callback is what can still hold the function. Both
        // tables are globals because later chunks read them.
        Run("""
            pinned = setmetatable({}, { __mode = "k" })
            got = {}
            local f = function(ms) got[#got + 1] = ms end
            pinned[f] = true
            Vantor.LuaHelper.GetNetworkPing():SetPingFunction(f)
            """);
        // Forces full collections, after which an unreferenced function has dropped out of the
        // weak table and next finds no key.
        const string alive = "collectgarbage() collectgarbage() return next(pinned) ~= nil";

        Assert.Equal(true, Run(alive));
        // Calling through the shell's field proves that the kept function still works, not merely
        // that it was not collected.
        NetworkPing.Instance!.mPingFinish!.Call(25);
        Assert.Equal([25.0], Table("got").ToArray());

        // StopPing must let go of the function; a reference left in the shell would keep the weak
        // entry and make the next check true.
        Run("Vantor.LuaHelper.GetNetworkPing():StopPing()");
        Assert.Equal(false, Run(alive));
    }

    [Fact]
    public void A_table_passed_to_the_shell_comes_back_as_the_same_table_and_null_comes_back_as_nil()
    {
        // The LuaTable property is read once before OnInit, when it must be nil, and again
        // afterwards. rawequal bypasses any __eq metamethod, so a wrapper or copy of ctrl would
        // not pass.
        var r = (LuaTable)Run("""
            local binding = Vexal.Scenode("Shop"):AddComponent(Vantor.LuaBehaviour)
            local before = binding.LuaTable
            local ctrl = {}
            binding:OnInit(ctrl)
            return {
              unboundIsNil = before == nil,
              same = rawequal(binding.LuaTable, ctrl),
              missingCall = Vantor.Util.CallMethod("NoSuchModule", "Nothing") == nil,
            }
            """)!;

        Assert.Equal(true, r["unboundIsNil"]);
        Assert.Equal(true, r["same"]);
        Assert.Equal(true, r["missingCall"]);
        // Calling a function in a module that does not exist gives nil and a log line instead of
        // raising a Lua error, so the chunk above runs to its end.
        Assert.Contains("Lua function NoSuchModule.Nothing not exists", Log);
    }

    /// <summary>The byte values of a Lua array of numbers, as a byte string's bytes come back through string.byte.</summary>
    private static int[] Bytes(object? array) => [.. ((LuaTable)array!).ToArray().Select(Convert.ToInt32)];
}
