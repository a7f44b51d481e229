/*
 * Drives components that pass engine events on to Lua, and checks which Lua functions run and with
 * which arguments. xUnit builds a new instance per test, so the constructor's script gives each
 * test its own `seen` list and `listener` table. Event functions append a line of text to `seen`,
 * while Update only counts. A test sets up a component, runs frames, renders or sends messages,
 * then reads the globals back through Table.
 */
using System.Numerics;
using Vexal;

namespace Vantor.Tests.luahost;

public sealed class ScriptListenerTests : LuaBehaviourTest
{
    /// <summary>
    /// `note` is global because scripts run later by the tests call it, while `point` can stay
    /// local since only the functions made in this chunk use it.
    /// </summary>
    public ScriptListenerTests() => Run("""
        seen = {}
        listener = {}
        function note(text) seen[#seen + 1] = text end
        local function point(v) return string.format("%g,%g,%g", v.X, v.Y, v.Z) end
        for _, name in ipairs({ "OnTouchBegan", "OnTouchMoved", "OnTouchEnded", "OnClick", "OnDragOver" }) do
          listener[name] = function(self, v, t) note(string.format("%s %s %.4f", name, point(v), t)) end
        end
        function listener:Update(v, t) self.updates = (self.updates or 0) + 1 end
        """);

    [Fact]
    public void A_held_mouse_press_begins_moves_with_a_growing_drag_time_and_ends()
    {
        var touch = new Scenode("Board").AddComponent<TouchLuaListener>();
        touch.SetLuaTable(Table("listener"));
        Engine.Input.MousePosition = new Vector2(30, 40);
        RunFrames(1);

        Engine.Input.ReportMouseButton(0, true);
        // The first of the 31 held frames yields OnTouchBegan and the other 30 yield OnTouchMoved.
        // The drag time grows by 1/60 s a frame, from 0.0167 to 30/60 = 0.5.
        RunFrames(31);
        Engine.Input.ReportMouseButton(0, false);
        RunFrames(2);
        touch.Scenode.SendMessage("OnClick");
        touch.Scenode.SendMessage("OnDragOver", new Scenode("Chip"));

        var seen = Table("seen").ToArray().Cast<string>().ToList();
        Assert.Equal("OnTouchBegan 30,40,0 0.0000", seen[0]);
        var moves = seen.Where(s => s.StartsWith("OnTouchMoved")).ToList();
        Assert.Equal(30, moves.Count);
        Assert.Equal("OnTouchMoved 30,40,0 0.0167", moves[0]);
        Assert.Equal("OnTouchMoved 30,40,0 0.5000", moves[^1]);
        // Index 0 is the begin and 1 to 30 are the moves, so skipping 31 leaves the end and the
        // two sent messages, which carry a zero point and time.
        Assert.Equal(["OnTouchEnded 30,40,0 0.0000", "OnClick 0,0,0 0.0000", "OnDragOver 0,0,0 0.0000"], seen.Skip(31));
        // Update runs in frames with and without a touch: 1 + 31 + 2 = 34.
        Assert.Equal(34.0, Table("listener")["updates"]);
    }

    [Fact]
    public void The_per_frame_listener_calls_Update_only_once_it_has_a_table()
    {
        var ticker = new Scenode("Ticker").AddComponent<LuaBaseListener>();
        RunFrames(2);
        ticker.SetLuaTable(Table("listener"));
        RunFrames(3);
        Assert.Equal(3.0, Table("listener")["updates"]);
    }

    [Fact]
    public void Visibility_changes_of_the_renderer_reach_the_table()
    {
        Run("""
            function listener:OnBecameVisible() note("visible") end
            function listener:OnBecameInvisible() note("invisible") end
            """);
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = new Scenode("Fish").AddComponent<SpriteRenderer>();
        sprite.texture = new Texture2D(2, 2);
        sprite.Scenode.AddComponent<BecameListener>().SetLuaTable(Table("listener"));
        RunFrames(1);
        var surface = new RecordingSurface(1280, 720);

        Engine.Rendering.Render(surface);
        // No frame runs between the two renders, so the visibility calls must come from rendering
        // itself. At x = 100 the sprite is outside the camera's view.
        sprite.Transform.Position = new Vector3(100, 0, 0);
        Engine.Rendering.Render(surface);

        Assert.Equal(["visible", "invisible"], Table("seen").ToArray());
    }

    [Fact]
    public void Animation_event_receivers_call_the_relay_with_their_script_and_function_names()
    {
        Run("""AnimationEvent = { callEventFuction = function(script, func) note(script .. "." .. func) end }""");
        var relay = new Scenode("Fish").AddComponent<AnimationLuaEvent>();
        relay.LuaScriptName = "FishCtrl";
        relay.LuaFuncs = ["Swim", "Turn", "Die"];

        relay.Scenode.SendMessage("AniActionTwo");
        relay.Scenode.SendMessage("AniActionOne");
        // Emptying the log here ties the exception found below to the fourth receiver, which has
        // no entry among the three function names.
        ClearLog();
        relay.Scenode.SendMessage("AniActionFour");

        Assert.Equal(["FishCtrl.Turn", "FishCtrl.Swim"], Table("seen").ToArray());
        Assert.Contains(LogOf(LogType.Exception), m => m.Contains("receiver 4 has none"));
    }
}
