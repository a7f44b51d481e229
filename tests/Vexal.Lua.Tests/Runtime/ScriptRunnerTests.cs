/*
 * Runs whole script files through ScriptRunner as a command line would and checks the exit code,
 * standard output and standard error. The Run helper writes the script to main.lua in the
 * fixture's data directory and captures both streams in memory, so the tests only compare text.
 */
namespace Vexal.Lua.Tests.Runtime;

public sealed class ScriptRunnerTests : EngineFixture
{
    private (int Code, string Out, string Err) Run(string script, params string[] args)
    {
        var file = Path.Combine(DataDir, "main.lua");
        File.WriteAllText(file, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ScriptRunner.Run(file, args, stdout, stderr);
        // Line endings are normalised in the output only, because that text is compared whole; the
        // error text is searched in parts.
        return (code, stdout.ToString().ReplaceLineEndings("\n"), stderr.ToString());
    }

    [Fact]
    public void Script_uses_native_modules_engine_types_waits_and_arguments()
    {
        // The module lies beside main.lua, where the script's require("helper") has to find it.
        File.WriteAllText(Path.Combine(DataDir, "helper.lua"), "return { twice = function(x) return x * 2 end }");
        var (code, output, error) = Run("""
            local cjson, safe, lpeg, bit, socket = require("cjson"), require("cjson.safe"), require("lpeg"), require("bit"), require("socket")
            print(arg[0]:match("main.lua$") ~= nil, arg[1], select("#", ...))
            print(cjson.encode({ n = 1 }), cjson.decode('[1,2,3]')[3], safe.decode("{bad") == nil)
            local digits = lpeg.C(lpeg.R("09") ^ 1)
            print(digits:match("123abc"), bit.band(0xff, 0x0f), bit.lshift(1, 4))
            local server = assert(socket.bind("127.0.0.1", 0))
            local _, port = server:getsockname()
            print(tonumber(port) > 0, require("helper").twice(21))
            server:close()
            local node = Vexal.Scenode("from script")
            print(node.Name, node)
            StartCoroutine(function()
              local frame = Vexal.Time.FrameCount
              WaitForSeconds(0.1)
              print("waited", Vexal.Time.FrameCount - frame >= 6)
            end)
            """, "first", "second");
        Assert.Equal("", error);
        Assert.Equal(0, code);
        // Lua's print puts tabs between values and a newline after each call, hence the tabs here
        // and the blank last line. The bit results are 0xff masked with 0x0f, which is 15, and 1
        // shifted left by 4, which is 16. The last line needs the coroutine to finish before Run
        // returns: 0.1 s at 60 frames per second is 6 frames.
        Assert.Equal("""
            true	first	2
            {"n":1}	3	true
            123	15	16
            true	42
            from script	from script (Scenode)
            waited	true

            """, output);
    }

    [Fact]
    public void Failing_script_exits_with_one_and_the_traceback()
    {
        var (code, output, error) = Run("print('before')\nlocal function f() error('it broke') end\nf()");
        Assert.Equal(1, code);
        Assert.Equal("before\n", output);
        // The directory is cut out so that the test does not depend on where the data lies. The
        // error call sits on the script's second line, hence main.lua:2.
        Assert.StartsWith("lua: main.lua:2: it broke", error.Replace(DataDir + "/", ""));
        Assert.Contains("stack traceback:", error);
        Assert.Contains("in function 'f'", error);
    }

    [Fact]
    public void Missing_file_is_reported()
    {
        var stderr = new StringWriter();
        Assert.Equal(1, ScriptRunner.Run(Path.Combine(DataDir, "none.lua"), [], TextWriter.Null, stderr));
        Assert.Contains("No such file or directory", stderr.ToString());
    }
}
