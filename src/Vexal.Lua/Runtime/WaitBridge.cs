/*
 * Runs Lua coroutines as tasks of the host by pairing this class with a Lua chunk that is given
 * start and stop and leaves a step function in the same table. Start wraps a Lua thread in the
 * iterator Run, which calls step in a loop and turns each answer into the instruction the task
 * waits on. The map of running threads ties these together: Start fills it, and Stop, StopAll and
 * Finish take entries out and dispose their threads. Closing the Lua state triggers StopAll.
 */
using System.Collections;

namespace Vexal.Lua;

/// <summary>
/// Lets scripts wait on the engine's frames: defines the globals StartCoroutine, StopCoroutine,
/// WaitForSeconds, WaitForFixedUpdate, WaitForEndOfFrame and Yield. A started function runs as a Lua
/// thread stepped by a frame-stepped task of the host component; stopping the host's tasks ends every
/// wait (the threads are never resumed).
/// </summary>
public sealed class WaitBridge
{
    private readonly LuaState _state;
    private readonly Behaviour _host;
    private readonly LuaFunction _step;
    /// <summary>
    /// Keyed by the Lua thread's pointer, so Stop finds the entry from the same Lua value that
    /// Start was given.
    /// </summary>
    private readonly Dictionary<IntPtr, (FrameTask Task, LuaThread Thread)> _running = [];

    private WaitBridge(LuaState state, Behaviour host, LuaFunction step)
    {
        _state = state;
        _host = host;
        _step = step;
    }

    public Behaviour Host => _host;

    /// <summary>Number of script threads currently waiting.</summary>
    public int RunningCount => _running.Count(r => !r.Value.Task.IsFinished);

    /// <summary>Defines the wait globals in <paramref name="state"/>, with <paramref name="host"/> running their tasks.</summary>
    public static WaitBridge Register(LuaState state, Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var internals = state.NewTable();
        // The lambdas capture the variable itself, which stays null while the chunk runs, so the
        // chunk must not call start or stop at load time.
        WaitBridge? bridge = null;
        using var start = state.CreateFunction(L => bridge!.Start(L));
        using var stop = state.CreateFunction(L => bridge!.Stop(L));
        internals["start"] = start;
        internals["stop"] = stop;
        using (var chunk = state.LoadChunk(LuaScripts.Read(LuaScripts.WaitBridgeName), "@[" + LuaScripts.WaitBridgeName + "]"))
            chunk.Call(internals);
        bridge = new WaitBridge(state, host, (LuaFunction)internals["step"]!);
        state.Closing += bridge.StopAll;
        return bridge;
    }

    /// <summary>Stops every script thread started through this bridge.</summary>
    public void StopAll()
    {
        // Run has no finally block, so stopping a task does not reach Finish; the thread is
        // therefore disposed here.
        foreach (var (task, thread) in _running.Values)
        {
            _host.StopTask(task);
            thread.Dispose();
        }
        _running.Clear();
    }

    private int Start(IntPtr L)
    {
        var key = LuaNative.lua_topointer(L, 1);
        var thread = _state.Values.ToObject(L, 1) as LuaThread ?? throw new ArgumentException("StartCoroutine: a Lua thread was expected");
        if (!_host.IsAlive)
            throw new InvalidOperationException("StartCoroutine: the host component of the wait bridge has been destroyed");
        var task = _host.StartTask(Run(key, thread));
        // If the task is already finished here, an entry would have nothing left to remove it when
        // the coroutine ends.
        if (!task.IsFinished)
            _running[key] = (task, thread);
        return 0;
    }

    private int Stop(IntPtr L)
    {
        var key = LuaNative.lua_topointer(L, 1);
        if (_running.Remove(key, out var entry))
        {
            _host.StopTask(entry.Task);
            entry.Thread.Dispose();
        }
        return 0;
    }

    private IEnumerator Run(IntPtr key, LuaThread thread)
    {
        while (true)
        {
            // The state or thread may have gone away during the last wait, so this is checked
            // before each step.
            if (_state.IsClosed || thread.IsReleased)
                yield break;
            // Step answers with a kind and a value: "seconds" with 0.5 waits 0.5f seconds, while
            // an empty answer gives a null kind and ends the task through the default case.
            var step = _step.Call(thread);
            var kind = step.Length > 0 ? step[0] as string : null;
            var value = step.Length > 1 ? step[1] : null;
            switch (kind)
            {
                case "seconds":
                    // Unboxing needs exactly a boxed double; another numeric type would throw
                    // here.
                    yield return new WaitForSeconds((float)(double)value!);
                    break;
                case "fixed":
                    yield return new WaitForFixedStep();
                    break;
                case "endframe":
                    yield return new WaitForEndOfFrame();
                    break;
                case "yield":
                    // A value that is not a yield instruction becomes a null yield.
                    yield return value as IYieldInstruction;
                    break;
                case "error":
                    Finish(key, thread);
                    Debug.LogError("A Lua coroutine failed: " + value);
                    yield break;
                default:
                    Finish(key, thread);
                    yield break;
            }
        }
    }

    private void Finish(IntPtr key, LuaThread thread)
    {
        _running.Remove(key);
        thread.Dispose();
    }
}
