using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>Results for script callbacks, taken from any thread and delivered on the main thread in the order they came.</summary>
internal sealed class ScriptResultQueue
{
    private readonly Lock _gate = new();
    private readonly Queue<(LuaFunction Function, NotiData Data)> _pending = new();

    public void Add(LuaFunction function, NotiData data)
    {
        lock (_gate)
            _pending.Enqueue((function, data));
    }

    /// <summary>Main thread: calls each waiting function with its result; a failing call is logged and the rest still run.</summary>
    public void Deliver()
    {
        while (true)
        {
            (LuaFunction Function, NotiData Data) next;
            lock (_gate)
            {
                if (!_pending.TryDequeue(out next))
                    return;
            }
            try
            {
                next.Function.Call(next.Data);
            }
            catch (Exception e)
            {
                Debug.LogError("ZelmorThreadManager: the script callback for the result " + next.Data.evName + " failed: " + e.Message);
            }
        }
    }
}
