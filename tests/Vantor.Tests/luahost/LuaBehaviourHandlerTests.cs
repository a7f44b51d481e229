/*
 * Checks how click and press handlers that a script registers on the binding are called, replaced
 * and released. The constructor builds the click sound and loads a Lua factory, handler(name),
 * whose functions add one line per call to the global calls. Each test then creates the binding
 * and its scene objects, registers handlers from Lua, sends messages through Click or Press and
 * compares calls. A line records the sound state at the moment of the call, so one string covers
 * order, arguments and sound together.
 */
using Vexal;

namespace Vantor.Tests.luahost;

public sealed class LuaBehaviourHandlerTests : LuaBehaviourTest
{
    private readonly AudioSource _clickSound;

    public LuaBehaviourHandlerTests()
    {
        // No test passes this source to the binding, so the node names and the parent are part of
        // the set-up that lets a click sound.
        var audios = new Scenode("Audios");
        var sound = new Scenode("buttonClickAudio");
        sound.Transform.SetParent(audios.Transform);
        _clickSound = sound.AddComponent<AudioSource>();
        // 4410 samples at 44100 per second last 0.1 seconds, long enough to be still playing when
        // the handler or the test looks right after the click.
        _clickSound.clip = AudioClip.Create("click", 4410, 1, 44100);
        Lua.SetGlobal("clickSound", _clickSound);
        Run("""
            calls = {}
            owner = { tag = "t" }
            -- Each call is noted as: handler name, whether the click sound was playing, then the arguments.
            function handler(name)
              return function(...)
                local parts = { name, tostring(clickSound.IsPlaying) }
                for i = 1, select("#", ...) do
                  local v = select(i, ...)
                  if type(v) == "table" then parts[#parts + 1] = v.tag
                  elseif type(v) == "boolean" then parts[#parts + 1] = tostring(v)
                  else parts[#parts + 1] = v.Name end
                end
                calls[#calls + 1] = table.concat(parts, " ")
              end
            end
            """);
    }

    private void Click(string name)
    {
        // Without the stop, a sound left over from an earlier click would make a silent click look
        // audible.
        _clickSound.Stop();
        Scenode.Find(name)!.SendMessage("OnClick");
    }

    private void Press(string name, bool pressed)
    {
        _clickSound.Stop();
        Scenode.Find(name)!.SendMessage("OnPress", pressed);
    }

    private static void Objects(params string[] names)
    {
        foreach (var name in names)
            _ = new Scenode(name);
    }

    [Fact]
    public void Clicks_and_presses_call_their_function_with_and_without_a_table_and_only_clicks_may_sound()
    {
        Binding("Hall");
        Objects("Quiet", "Loud", "NilTable", "WithTable", "Press", "PressTable");
        // The flag true keeps a click silent and false lets it sound; with four arguments the
        // table comes third. A nil table adds no argument, so the NilTable line has no tag. The
        // last two registrations, with a nil object and a nil function, must do nothing: Quiet
        // already has a handler, yet no error stops the script.
        Run("""
            local find = Vexal.Scenode.Find
            binding:AddClick(find("Quiet"), handler("f"), true)
            binding:AddClick(find("Loud"), handler("f"), false)
            binding:AddClick(find("NilTable"), handler("f"), nil, false)
            binding:AddClick(find("WithTable"), handler("f"), owner, true)
            binding:AddPress(find("Press"), handler("p"))
            binding:AddPress(find("PressTable"), handler("p"), owner)
            binding:AddClick(nil, handler("never"), true)
            binding:AddClick(find("Quiet"), nil, true)
            """);

        Click("Quiet");
        Click("Loud");
        Click("NilTable");
        Click("WithTable");
        Press("Press", true);
        Press("PressTable", false);

        Assert.Equal(
            ["f false Quiet", "f true Loud", "f true NilTable", "f false t WithTable", "p false Press true", "p false t PressTable false"],
            Table("calls").ToArray());
    }

    [Fact]
    public void A_second_handler_for_an_object_fails_with_a_duplicate_key_and_the_first_stays_until_removed()
    {
        Binding("Hall");
        Objects("Button");
        // Clicks and presses share one key per object, so AddPress fails on an object that already
        // has a click handler. The pcall turns the failure into a string that Run can return.
        var error = Run("""
            local button = Vexal.Scenode.Find("Button")
            binding:AddClick(button, handler("first"), true)
            local ok, err = pcall(function() binding:AddPress(button, handler("second")) end)
            return err
            """);
        Assert.Contains("same key has already been added", (string)error!);
        // The rejected press handler must not have been attached, so this press adds no line and
        // only the click below does.
        Press("Button", true);
        Click("Button");
        Assert.Equal(["first false Button"], Table("calls").ToArray());

        // RemoveClick frees the key, which is why the second AddClick is accepted where AddPress
        // failed.
        Run("""
            local button = Vexal.Scenode.Find("Button")
            binding:RemoveClick(button)
            binding:AddClick(button, handler("replacement"), false)
            """);
        Click("Button");
        Assert.Equal(["first false Button", "replacement true Button"], Table("calls").ToArray());
    }

    [Fact]
    public void A_click_after_its_handler_was_cleared_sounds_then_fails_on_the_released_function()
    {
        var binding = Binding("Hall");
        Objects("Button", "Toggle");
        Run("""
            binding:AddClick(Vexal.Scenode.Find("Button"), handler("f"), false)
            binding:AddPress(Vexal.Scenode.Find("Toggle"), handler("p"))
            """);
        // Clearing releases the Lua functions but leaves the object reacting to clicks, so the
        // next click still plays the sound and then fails on the call.
        binding.ClearClick();
        ClearLog();

        Click("Button");

        Assert.True(_clickSound.IsPlaying);
        Assert.Contains(LogOf(LogType.Exception).Concat(LogOf(LogType.Error)), m => m.Contains("released"));
        Assert.Empty(Table("calls").ToArray());
        // Clearing also freed the key of Toggle, so it can be registered again without a removal.
        // The single line expected below shows that the old function does not run too.
        Run("binding:AddPress(Vexal.Scenode.Find(\"Toggle\"), handler(\"again\"))");
        Press("Toggle", true);
        Assert.Equal(["again false Toggle true"], Table("calls").ToArray());
    }

    [Fact]
    public void Destroying_the_component_releases_its_handlers()
    {
        var binding = Binding("Hall");
        Objects("Button");
        Run("binding:AddClick(Vexal.Scenode.Find(\"Button\"), handler(\"f\"), true)");
        EngineObject.Destroy(binding);
        // Destroy takes effect at the end of a frame, so a frame has to pass before the click can
        // meet released handlers.
        RunFrames(1);
        ClearLog();

        Click("Button");

        Assert.Contains(LogOf(LogType.Exception).Concat(LogOf(LogType.Error)), m => m.Contains("released"));
        Assert.Empty(Table("calls").ToArray());
    }
}
