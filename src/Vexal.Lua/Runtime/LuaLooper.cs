/*
 * Forwards engine frame callbacks to Lua event objects. Assigning State starts the Lua state if
 * needed and looks up one Beat per event; the callbacks then fire whichever beats were found. A
 * missing event leaves its field null, so that callback does nothing while the others go on. The
 * handles are given up when State is reassigned, the component is destroyed or the state closes.
 */
namespace Vexal.Lua;

/// <summary>
/// Fires the scripts' "UpdateBeat" each frame, "LateUpdateBeat" after all per-frame updates and
/// "FixedUpdateBeat" each physics step (the event objects of the base script; each Fire gets the
/// frame's delta time and unscaled delta time).
/// </summary>
public sealed class LuaLooper : Behaviour
{
    private Beat? _update, _lateUpdate, _fixedUpdate;
    private LuaState? _state;

    public LuaState? State
    {
        get => _state;
        set
        {
            // Runs even when the same state is assigned again: the old handles are disposed and
            // the events looked up afresh.
            Release();
            _state = value;
            if (value is null)
                return;
            // Must precede the lookups, because the base script defines the events; returns at
            // once if the state has already started.
            value.Start();
            _update = Beat.Find(value, "UpdateBeat");
            _lateUpdate = Beat.Find(value, "LateUpdateBeat");
            _fixedUpdate = Beat.Find(value, "FixedUpdateBeat");
            // Closing is raised while the state is still open, so the handles can still be
            // unpinned.
            value.Closing += Release;
        }
    }

    protected override void Update() => _update?.Fire(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void LateUpdate() => _lateUpdate?.Fire(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>
    /// Passes the fixed step as both arguments, so scripts see no separate unscaled time here.
    /// </summary>
    protected override void FixedUpdate() => _fixedUpdate?.Fire(Time.FixedDeltaTime, Time.FixedDeltaTime);

    protected override void OnDestroy() => State = null;

    private void Release()
    {
        // Without this, closing a formerly assigned state would drop the beats of the current one.
        if (_state is not null)
            _state.Closing -= Release;
        _update?.Dispose();
        _lateUpdate?.Dispose();
        _fixedUpdate?.Dispose();
        _update = _lateUpdate = _fixedUpdate = null;
        _state = null;
    }

    private sealed class Beat(LuaTable ev, LuaFunction fire) : IDisposable
    {
        public static Beat? Find(LuaState state, string name)
        {
            if (state.GetGlobal(name) is not LuaTable ev)
            {
                Debug.LogError($"The Lua event {name} does not exist; the looper cannot fire it.");
                return null;
            }
            if (ev["Fire"] is not LuaFunction fire)
            {
                // No Beat will own the table handle on this path, so it is disposed here.
                ev.Dispose();
                Debug.LogError($"The Lua event {name} has no Fire function; the looper cannot fire it.");
                return null;
            }
            return new Beat(ev, fire);
        }

        public void Fire(float deltaTime, float unscaledDeltaTime)
        {
            if (ev.IsReleased)
                return;
            try
            {
                // Passes the event table first, as Lua's ev:Fire(...) would.
                fire.Call(ev, deltaTime, unscaledDeltaTime);
            }
            catch (LuaException e)
            {
                Debug.LogError($"{e.LuaMessage}\n{e.LuaTraceback}");
            }
        }

        public void Dispose()
        {
            ev.Dispose();
            fire.Dispose();
        }
    }
}
