/*
 * Drives tweens, sequences, a skeleton, lights, cameras, widgets and materials from Lua and checks
 * what the script and C# read back. A test of something that takes time starts it in one DoString
 * call, advances the engine with RunFrames, and looks at the outcome afterwards. Objects needed by
 * a later chunk are Lua globals such as mover or mascot, because a local ends with its chunk.
 * Callbacks append to a Lua table, so both their number and their order are compared as one array.
 */
namespace Vexal.Lua.Tests.Facilities;

/// <summary>Tweens, UI widgets and their events, cameras and materials driven by a script over real frames.</summary>
public sealed class PresentationTests : ScriptFixture
{
    [Fact]
    public void A_tween_moves_its_object_and_calls_back_into_Lua()
    {
        Lua.DoString("""
            mover = Vexal.Scenode("mover")
            local tween = Vexal.TweenPosition.Begin(mover, 0.5, System.Numerics.Vector3(10, 0, 0))
            tween.Finished:Add(function(t) finished = t.Factor end)
            """);
        // The first stop must fall inside the 0.5 s tween and the second, 40 frames in all, beyond
        // its end. The wide range 1 to 9 proves movement without depending on the easing curve.
        RunFrames(10);
        double x = (double)Lua.DoString("return mover.Transform.LocalPosition.X")[0]!;
        Assert.InRange(x, 1, 9); // on its way
        RunFrames(30);
        Assert.Equal(10.0, (double)Lua.DoString("return mover.Transform.LocalPosition.X")[0]!, 3);
        // The callback stores t.Factor, so this value shows both that Finished was raised and that
        // it was raised at the end of the tween, where the factor is 1.
        Assert.Equal(1.0, Lua.GetGlobal("finished"));
    }

    [Fact]
    public void A_script_sets_and_reads_the_ends_of_a_tween_component()
    {
        // Begin sets up a move to (10, 0, 0), then the script replaces both ends before any frame
        // runs, so the object travels from Y 4 to Y 8 instead. The ends are read back at once to
        // show that the assignments took hold.
        Lua.DoString("""
            local V3 = System.Numerics.Vector3
            mover = Vexal.Scenode("mover")
            tween = Vexal.TweenPosition.Begin(mover, 0.25, V3(10, 0, 0))
            tween.from = V3(0, 4, 0)
            tween.to = V3(0, 8, 0)
            ends = { tween.from.Y, tween.to.Y }
            """);
        RunFrames(30);
        Assert.Equal(new object?[] { 4.0, 8.0 }, ((LuaTable)Lua.GetGlobal("ends")!).ToArray());
        // The finished tween rests at Y 8. Setting to to 0 leaves that value alone, and
        // SetStartToCurrentValue copies it into from. No frame runs before the three checks, so
        // from and Value are both 8 while to is 0.
        Lua.DoString("tween.to = System.Numerics.Vector3(0, 0, 0); tween:SetStartToCurrentValue()");
        Assert.Equal(8.0, (double)Lua.DoString("return tween.from.Y")[0]!, 3);
        Assert.Equal(8.0, (double)Lua.DoString("return tween.Value.Y")[0]!, 3);
        Assert.Equal(0.0, (double)Lua.DoString("return tween.to.Y")[0]!, 3);
    }

    [Fact]
    public void Sequences_paths_and_delayed_calls_are_built_from_scripts()
    {
        // One pass is 0.25 s of path plus 0.25 s of virtual tween, so two loops last 1 s. With
        // Yoyo the second pass runs backwards: last goes from 0 to 1 and back to 0, and the mover
        // returns to X 0. The delayed call at 0.1 s stands outside the sequence and comes before
        // the path ends at 0.25 s.
        Lua.DoString("""
            local V3 = System.Numerics.Vector3
            mover = Vexal.Scenode("mover").Transform
            steps = {}
            local path = Vexal.Tweens.PathLocal(mover, { V3(10, 0, 0), V3(10, 10, 0) }, 0.25, Vexal.PathType.CatmullRom)
            path:SetLookAhead(0.05, Vexal.PathMode.Sidescroller2D)
            Vexal.Tweens.Sequence()
                :Append(path)
                :AppendCallback(function() steps[#steps + 1] = "path" end)
                :Append(Vexal.Tweens.Virtual(0, 1, 0.25, function(v) last = v end))
                :SetLoops(2, Vexal.LoopType.Yoyo)
            Vexal.Tweens.DelayedCall(0.1, function() steps[#steps + 1] = "delayed" end)
            """);
        RunFrames(65);
        // AppendCallback fires once in each pass, also in the backward one, hence path appears
        // twice. The 65 frames have to cover the whole second, or the second entry and the zeros
        // below would not be reached.
        Assert.Equal(new object?[] { "delayed", "path", "path" }, ((LuaTable)Lua.GetGlobal("steps")!).ToArray());
        Assert.Equal(0.0, (double)Lua.GetGlobal("last")!, 3);
        Assert.Equal(0.0, (double)Lua.DoString("return mover.LocalPosition.X")[0]!, 3);
    }

    [Fact]
    public void A_skeleton_plays_from_a_script_and_its_events_reach_Lua_callbacks()
    {
        // The skeleton, atlas and page are made in C# and handed over as globals. Their names have
        // to agree: the slot shows attachment body, the default skin defines it, and the atlas has
        // a region body on an 8 by 8 page, the size of the texture.
        Lua.SetGlobal("json", new TextAsset("""
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
              "skins": [ { "name": "default", "attachments": { "body": { "body": { "width": 4, "height": 4 } } } } ],
              "events": { "clap": {} },
              "animations": {
                "cheer": { "bones": { "root": { "rotate": [ {}, { "time": 0.5, "angle": 30 } ] } }, "events": [ { "time": 0.25, "name": "clap" } ] },
                "idle": { "bones": { "root": { "translate": [ {}, { "time": 1, "y": 2 } ] } } } } }
            """) { Name = "mascot" });
        Lua.SetGlobal("atlas", new TextAsset("mascot.png\nsize: 8, 8\nbody\n  xy: 0, 0\n  size: 4, 4\n"));
        Lua.SetGlobal("page", new Texture2D(8, 8) { Name = "mascot" });
        // Handlers are added right after each animation is set or queued, before any frame runs,
        // so no event can be missed. The clap key lies at 0.25 s and the last key of cheer at 0.5
        // s; idle is queued behind it on track 0, which gives the order clap, complete, start.
        Lua.DoString("""
            heard = {}
            local node = Vexal.Scenode("mascot")
            mascot = node:AddComponent(Vexal.Skeletons.SkeletonAnimation)
            mascot:SetSkeleton(json, atlas, { page })
            local state = mascot.AnimationState
            local cheer = state:SetAnimation(0, "cheer", false)
            cheer.Event:Add(function(entry, e) heard[#heard + 1] = e.Name end)
            cheer.Complete:Add(function(entry) heard[#heard + 1] = "complete " .. entry.Animation.Name end)
            state:AddAnimation(0, "idle", true, 0).Start:Add(function(entry) heard[#heard + 1] = "start " .. tostring(entry) end)
            """);
        RunFrames(40);
        Assert.Equal(new object?[] { "clap", "complete cheer", "start idle" }, ((LuaTable)Lua.GetGlobal("heard")!).ToArray());
        Assert.Equal("idle", Lua.DoString("return mascot.AnimationState:GetCurrent(0).Animation.Name")[0]);
    }

    [Fact]
    public void Lights_fog_render_textures_trails_and_the_CharacterController_are_driven_from_scripts()
    {
        // The values are computed while the script runs, before the frames below. Nothing stands
        // in the walker's way, so Move reports None and X becomes 1. The script sets no fog
        // distances, so a visibility of 0.5 at 150 rests on the range RenderSettings already
        // holds.
        var r = Lua.DoString("""
            local V3 = System.Numerics.Vector3
            Vexal.RenderSettings.AmbientLight = Vexal.Color(0.1, 0.1, 0.1, 1)
            Vexal.RenderSettings.Fog = true
            Vexal.RenderSettings.FogMode = Vexal.FogMode.Linear
            local lamp = Vexal.Scenode("lamp"):AddComponent(Vexal.Light)
            lamp.type = Vexal.LightType.Spot
            lamp.range = 5
            local eye = Vexal.Scenode("eye"):AddComponent(Vexal.Camera)
            eye.targetTexture = Vexal.RenderTexture(8, 8)
            eye.backgroundColor = Vexal.Color.Red
            local shown = Vexal.Scenode("minimap"):AddComponent(Vexal.UI.UITexture)
            shown.mainTexture = eye.targetTexture
            Vexal.Scenode("comet"):AddComponent(Vexal.TrailRenderer).time = 0.5
            local walker = Vexal.Scenode("walker"):AddComponent(Vexal.CharacterController)
            local flags = walker:Move(V3(1, 0, 0))
            return flags == Vexal.CollisionFlags.None, walker.Transform.Position.X, Vexal.Light.Falloff(0.5), Vexal.RenderSettings.FogVisibility(150)
            """);
        RunFrames(2);
        // Rounding to four decimals keeps single-precision noise out of the comparison, while the
        // boolean passes through unchanged.
        Assert.Equal(new object?[] { true, 1.0, 0.5625, 0.5 }, r.Select(v => v is double d ? Math.Round(d, 4) : v).ToArray());
        // This engine has no render pass (no surface): the texture's pixels are checked where frames are drawn.
        Assert.Equal(true, Lua.DoString("return Vexal.Scenode.Find('minimap'):GetComponent(Vexal.UI.UITexture).mainTexture == Vexal.Scenode.Find('eye'):GetComponent(Vexal.Camera).targetTexture")[0]);
    }

    [Fact]
    public void Widgets_take_text_and_their_events_reach_Lua_handlers()
    {
        Lua.DoString("""
            clicks = {}
            local node = Vexal.Scenode("button")
            label = node:AddComponent(Vexal.UI.UILabel)
            label.Text = "Play"
            label.fontSize = 32
            Vexal.UI.UIEventListener.Get(node).onClick = function(go) clicks[#clicks + 1] = go.Name .. ":" .. label.Text end
            node:SendMessage("OnClick")
            node:SendMessage("OnClick")
            """);
        // No frame runs between SendMessage and this check, so the handler must have been called
        // within each SendMessage. Each entry joins the sending object's name with the label's
        // current text.
        Assert.Equal(new object?[] { "button:Play", "button:Play" }, ((LuaTable)Lua.GetGlobal("clicks")!).ToArray());
        var label = (Vexal.UI.UILabel)Lua.GetGlobal("label")!;
        Assert.Equal(("Play", 32), (label.Text, label.fontSize));
    }

    [Fact]
    public void Cameras_and_materials_are_configured_from_scripts()
    {
        var r = Lua.DoString("""
            local eye = Vexal.Scenode("eye"):AddComponent(Vexal.Camera)
            eye.orthographic = true
            eye.backgroundColor = Vexal.Color.Red
            local material = Vexal.Material(Vexal.Shader.Default)
            material:SetColor("_Color", Vexal.Color(0, 0.5, 1, 1))
            local found = false
            for _, camera in Vexal.Camera.AllCameras:Each() do found = found or camera == eye end
            return eye.orthographic, eye.backgroundColor.R, material:GetColor("_Color").B, material.Shader.Name, found
            """);
        // The components used, 0, 0.5 and 1, are exact in single precision, so they can be
        // compared without rounding. The found flag is or-ed across the loop, so other cameras in
        // the list do not disturb it.
        Assert.Equal(new object?[] { true, 1.0, 1.0, Shader.Default.Name, true }, r);
    }
}
