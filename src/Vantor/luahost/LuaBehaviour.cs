using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// Ties a scene object to its Lua script: forwards the object's life events to the bound table (or,
/// before one is bound, to the global table named after the object), keeps the click and press
/// handlers that scripts register on UI objects, and offers scene utilities that are awkward in Lua.
/// </summary>
public sealed partial class LuaBehaviour : Base
{
    private const string ClickSoundPath = "Audios/buttonClickAudio";

    private LuaTable? m_luaTable;
    private AudioSource? buttonClickAS;

    /// <summary>The bound script table; null until bound.</summary>
    public LuaTable? LuaTable => m_luaTable;

    /// <summary>Binds <paramref name="lt"/>: "Start" and every later event go to it.</summary>
    public void OnInit(LuaTable? lt) => m_luaTable = lt;

    protected override void Awake()
    {
        CallScript("Awake", Scenode);
        buttonClickAS = Scenode.Find(ClickSoundPath)?.GetComponent<AudioSource>();
    }

    protected override void Start() => CallScript("Start", this);

    protected override void Update() => ScriptTableCalls.Call(m_luaTable, "Update");

    protected override void FixedUpdate() => ScriptTableCalls.Call(m_luaTable, "FixedUpdate");

    protected override void LateUpdate() => ScriptTableCalls.Call(m_luaTable, "LateUpdate");

    protected override void OnDestroy()
    {
        try
        {
            CallScript("OnDestroy", Scenode);
        }
        finally
        {
            ClearClick();
            ClearPress();
            Util.ClearMemory();
        }
    }

    /// <summary>The bound table's function <paramref name="eventName"/>, or without a table the object's global table's.</summary>
    private void CallScript(string eventName, object argument)
    {
        if (m_luaTable is not null)
            ScriptTableCalls.Call(m_luaTable, eventName, argument);
        else
            Util.CallMethod(Scenode.Name, eventName, argument);
    }
}
