namespace Vexal.Lua;

/// <summary>
/// Runs a Lua file the way script authors try code: a fresh state with every exposed class, the
/// native modules and the wait bridge, <c>arg</c> set as usual (arg[-1] the interpreter, arg[0] the
/// file, arg[1..] the arguments, also passed as <c>...</c>), <c>print</c> going to the <c>stdout</c> writer. After the
/// file returns, frames run until every coroutine it started has finished.
/// </summary>
public static class ScriptRunner
{
    /// <param name="prepare">Opens what the host adds to every script state (more native modules), before the file runs.</param>
    /// <param name="interpreter">arg[-1]: the shell command that runs a Lua file the same way when the file name is appended.</param>
    /// <returns>The number the file's main chunk returns (0 when it returns something else); 1 with the error and its traceback written to <paramref name="stderr"/>.</returns>
    public static int Run(string file, string[] args, TextWriter stdout, TextWriter stderr, Action<LuaState>? prepare = null, string interpreter = "vantor")
    {
        Engine? ownEngine = null;
        try
        {
            if (!Exists(file, stderr))
                return 1;
            var engine = Engine.Current ?? (ownEngine = new Engine(new EngineOptions()));
            using var lua = new LuaState();
            lua.BindExposedClasses();
            NativeModules.OpenAll(lua);
            prepare?.Invoke(lua);
            var host = new Scenode("LuaScriptRunner");
            try
            {
                var bridge = WaitBridge.Register(lua, host.AddComponent<LuaCoroutineHost>());
                return Run(lua, bridge, file, args, stdout, stderr, interpreter);
            }
            finally
            {
                EngineObject.DestroyImmediate(host);
            }
        }
        catch (Exception e)
        {
            stderr.WriteLine("lua: " + e.Message);
            return 1;
        }
        finally
        {
            ownEngine?.Dispose();
        }
    }

    /// <summary>
    /// Runs a Lua file in a state the host built and keeps (its classes, modules and wait bridge), the
    /// same way as <see cref="Run(string, string[], TextWriter, TextWriter, Action{LuaState}?, string)"/>:
    /// the file's folder goes on the state's search list, print goes to <paramref name="stdout"/>, and
    /// frames run until the coroutines it started have finished.
    /// </summary>
    /// <returns>The number the file's main chunk returns (0 when it returns something else); 1 with the error and its traceback written to <paramref name="stderr"/>.</returns>
    public static int Run(LuaState lua, WaitBridge bridge, string file, string[] args, TextWriter stdout, TextWriter stderr, string interpreter = "vantor")
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Running a Lua file in a kept state needs a running engine.");
        var looperHost = new Scenode("LuaScriptLooper");
        try
        {
            if (!Exists(file, stderr))
                return 1;
            var path = Path.GetFullPath(file);
            lua.Loader.AddSearchFolder(Path.GetDirectoryName(path)!);
            InstallPrint(lua, stdout);
            lua.Start();
            looperHost.AddComponent<LuaLooper>().State = lua;
            SetArgs(lua, interpreter, file, args);
            object?[] results;
            using (var chunk = lua.LoadChunk(File.ReadAllBytes(path), "@" + file))
                results = chunk.Call([.. args]);
            RunFramesWhileWaiting(engine, bridge);
            stdout.Flush();
            return ExitCode(results);
        }
        catch (LuaException e)
        {
            stdout.Flush();
            stderr.WriteLine("lua: " + e.LuaMessage);
            if (e.LuaTraceback.Length > 0)
                stderr.WriteLine(e.LuaTraceback);
            return 1;
        }
        catch (Exception e)
        {
            stdout.Flush();
            stderr.WriteLine("lua: " + e.Message);
            return 1;
        }
        finally
        {
            EngineObject.DestroyImmediate(looperHost);
        }
    }

    private static bool Exists(string file, TextWriter stderr)
    {
        if (File.Exists(Path.GetFullPath(file)))
            return true;
        stderr.WriteLine($"lua: cannot open {file}: No such file or directory");
        return false;
    }

    /// <summary>The main chunk's first result when it is a number (whole part, within the range of exit codes), else 0.</summary>
    private static int ExitCode(object?[] results) => results is [double n, ..] && double.IsFinite(n)
        ? (int)Math.Clamp(Math.Truncate(n), int.MinValue, int.MaxValue)
        : results is [long l, ..] ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 0;

    private static void RunFramesWhileWaiting(Engine engine, WaitBridge bridge)
    {
        bool paced = engine.Options.SimulatedFrameSeconds is null;
        while (bridge.RunningCount > 0 && !engine.HasQuit)
        {
            engine.Frame();
            if (paced)
                Thread.Sleep(TimeSpan.FromSeconds(1.0 / Math.Max(1, engine.TargetFrameRate)));
        }
    }

    private static void SetArgs(LuaState lua, string interpreter, string file, string[] args)
    {
        using var table = lua.NewTable();
        table[-1] = interpreter;
        table[0] = file;
        for (int i = 0; i < args.Length; i++)
            table[i + 1] = args[i];
        lua.SetGlobal("arg", table);
    }

    /// <summary>print as Lua defines it (tostring of each argument, tab-separated), written to <paramref name="stdout"/>.</summary>
    private static void InstallPrint(LuaState lua, TextWriter stdout)
    {
        using var writeLine = lua.CreateFunction(L =>
        {
            stdout.WriteLine(LuaNative.ToString(L, 1));
            return 0;
        });
        using var make = (LuaFunction)lua.DoString("""
            local tostring, select, concat = tostring, select, table.concat
            return function(writeLine)
              return function(...)
                local parts = {}
                for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
                writeLine(concat(parts, "\t"))
              end
            end
            """, "=[print]")[0]!;
        lua.SetGlobal("print", make.Call(writeLine)[0]);
    }
}
