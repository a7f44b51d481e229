/*
 * Drives Lua scripts through a live engine and checks what they see as frames pass. The
 * constructor puts the coroutine host and the looper on one Scenode and gives the looper the
 * fixture's Lua state, so a test only has to load a script with Lua.DoString, advance time with
 * RunFrames and read the script's globals back. Waiting coroutines are counted through the bridge
 * returned by WaitBridge.Register. Dispose destroys that Scenode before the base fixture does its
 * own clean-up.
 */
namespace Vexal.Lua.Tests.Runtime;

/// <summary>The looper's events and the wait bridge, over real engine frames.</summary>
public sealed class FrameTests : EngineFixture
{
    private readonly WaitBridge _bridge;
    private readonly Scenode _host;

    public FrameTests()
    {
        _host = new Scenode("LuaHost");
        _bridge = WaitBridge.Register(Lua, _host.AddComponent<LuaCoroutineHost>());
        _host.AddComponent<LuaLooper>().State = Lua;
    }

    /// <summary>
    /// Unboxes the global as a double, so a global that is nil or holds another type makes the test
    /// throw here instead of comparing wrongly.
    /// </summary>
    private double Number(string global) => (double)Lua.GetGlobal(global)!;

    [Fact]
    public void Looper_fires_the_beat_events_each_frame_and_step()
    {
        Lua.DoString("""
            counts = { update = 0, late = 0, fixed = 0 }
            UpdateBeat:Add(function(dt) counts.update = counts.update + 1 end)
            LateUpdateBeat:Add(function(self) self.late = self.late + 1 end, counts)
            FixedUpdateBeat:Add(function() counts.fixed = counts.fixed + 1 end)
            UpdateBeat:Add(function() error("one bad handler") end)
            """);
        using var log = new LogCapture();
        RunFrames(10);
        var counts = (LuaTable)Lua.GetGlobal("counts")!;
        // The count reaches 10 although the last UpdateBeat handler throws, so one failing handler
        // must not stop the others on the same event.
        Assert.Equal(10.0, counts["update"]);
        Assert.Equal(10.0, counts["late"]);
        // Fixed steps follow elapsed time, not the frame count: 10 frames at 60 per second last
        // about 0.167 s. With a step of 0.02 s that is 8.33 steps, so 7, 8 or 9 would pass; the
        // margin absorbs where the first step falls.
        Assert.InRange((double)counts["fixed"]!, 10 / 60.0 / Time.FixedDeltaTime - 2, 10 / 60.0 / Time.FixedDeltaTime + 1);
        Assert.Contains(log.Messages, m => m.Contains("UpdateBeat handler failed") && m.Contains("one bad handler"));
    }

    [Fact]
    public void Coroutines_wait_for_frames_seconds_and_operations()
    {
        var operation = new TestOperation();
        Lua.SetGlobal("operation", operation);
        Lua.DoString("""
            log = {}
            local function note(what) log[#log + 1] = what .. '@' .. Vexal.Time.FrameCount end
            StartCoroutine(function(tag)
              note(tag)
              Yield()
              note('frame')
              WaitForSeconds(0.5)
              note('seconds')
              WaitForEndOfFrame()
              WaitForFixedUpdate()
              Yield(operation)
              note('operation')
            end, 'start')
            """);
        long start = Time.FrameCount;
        RunFrames(60);
        // After 60 frames the script has passed its timed waits and is parked on Yield(operation),
        // which nothing has completed yet.
        Assert.Equal(1, _bridge.RunningCount);
        operation.Complete();
        RunFrames(2);
        Assert.Equal(0, _bridge.RunningCount);
        var log = ((LuaTable)Lua.GetGlobal("log")!).ToArray().Cast<string>().ToArray();
        Assert.Equal(["start", "frame", "seconds", "operation"], log.Select(l => l.Split('@')[0]));
        // Makes the frame numbers relative to the start, as the engine's counter need not begin at
        // zero.
        var frames = log.Select(l => long.Parse(l.Split('@')[1]) - start).ToArray();
        Assert.Equal(frames[0] + 1, frames[1]);
        // Half a second at 60 frames per second is 30 frames; the range leaves room for rounding
        // in the summed time.
        Assert.InRange(frames[2] - frames[1], 29, 32);
        // The operation completes after frame 60, so the coroutine can resume only in one of the
        // two frames that follow.
        Assert.InRange(frames[3], 61, 62);
    }

    [Fact]
    public void Stopped_coroutines_never_resume_and_misuse_is_a_catchable_error()
    {
        Lua.DoString("""
            ticks = 0
            co = StartCoroutine(function() while true do ticks = ticks + 1 Yield() end end)
            """);
        RunFrames(3);
        Lua.DoString("StopCoroutine(co)");
        double stoppedAt = Number("ticks");
        RunFrames(3);
        Assert.Equal(stoppedAt, Number("ticks"));
        Assert.Equal("chunk:1: WaitForSeconds can only be called inside a function started with StartCoroutine",
            Lua.DoString("local ok, err = pcall(function() WaitForSeconds(1) end) return err", "=chunk")[0]);
    }

    [Fact]
    public void Destroyed_engine_objects_reach_Lua_as_nil_and_kept_ones_fail_clearly()
    {
        var node = new Scenode("doomed");
        Lua.SetGlobal("node", node);
        Lua.DoString("kept = node assert(kept.Name == 'doomed') assert(not IsNull(kept))");
        EngineObject.DestroyImmediate(node);
        // The same C# object is handed over again after its destruction and must arrive as nil,
        // while the older Lua value in kept stays non-nil and only IsNull tells that it is dead.
        Lua.SetGlobal("again", node);
        Assert.Equal(true, Lua.DoString("return again == nil and IsNull(kept)")[0]);
        var e = Assert.Throws<LuaException>(() => Lua.DoString("local n = kept.Name return n", "=chunk"));
        Assert.Contains("the Scenode", e.LuaMessage);
        Assert.Contains("has been destroyed", e.LuaMessage);
    }

    [Fact]
    public void Engine_types_are_usable_from_scripts()
    {
        var result = Lua.DoString("""
            local node = Vexal.Scenode("made in lua")
            node.Transform.LocalPosition = System.Numerics.Vector3(1, 2, 3)
            local child = Vexal.Scenode("child")
            child.Transform:SetParent(node.Transform)
            return node.Name, node.Transform.LocalPosition.Y, node.Transform.ChildCount, Vexal.Scenode.Find("made in lua") == node
            """);
        // Lua numbers come back as doubles, so the integer ChildCount is expected as 1.0.
        Assert.Equal(new object?[] { "made in lua", 2.0, 1.0, true }, result);
    }

    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Gives the test a public way to finish the operation at a moment it chooses.
        /// </summary>
        public void Complete() => Finish();
    }

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(_host);
        base.Dispose();
    }
}
