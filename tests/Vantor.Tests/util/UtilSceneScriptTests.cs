/*
 * Drives the scene helpers of Util through Lua chunks and checks the effect on real scene objects
 * from C#. Panel builds the small tree that the tests start from and publishes it as a Lua global,
 * so it has to run before a chunk that names panel. Chunks usually return a table whose fields are
 * compared afterwards, and references are compared by identity to show that the script received
 * the very object the scene holds. Where a change is due at once, no frame is run between the call
 * and the check.
 */
using Vantor.Tests.luahost;
using Vexal;
using Vexal.Lua;
using Vexal.UI;

namespace Vantor.Tests.util;

/// <summary>The scene, component, animation and UI members of <see cref="Util"/>, and <see cref="DynamicUILoad"/>, as scripts call them.</summary>
public sealed class UtilSceneScriptTests : LuaBehaviourTest
{
    /// <summary>Panel with Top/Name (a label) and Bottom, exposed to the script as the global "panel".</summary>
    private Scenode Panel()
    {
        var panel = new Scenode("Panel");
        var top = new Scenode("Top");
        top.Transform.SetParent(panel.Transform);
        var name = new Scenode("Name");
        name.Transform.SetParent(top.Transform);
        // Name holds the only label in the tree, and Panel and Top start without one; tests that
        // count or look up labels depend on this.
        name.AddComponent<UILabel>().Text = "player";
        new Scenode("Bottom").Transform.SetParent(panel.Transform);
        Lua.SetGlobal("panel", panel);
        return panel;
    }

    /// <summary>Runs a chunk that sees <see cref="Util"/> as "U" and returns a table.</summary>
    private LuaTable RunWithUtil(string chunk) => (LuaTable)Run("local U = Vantor.Util\n" + chunk)!;

    [Fact]
    public void Child_and_Peer_find_objects_by_path_below_the_object_and_below_its_parent()
    {
        Panel();
        // Peer resolves its path from the parent of the given object, so Top/Name is found from
        // Top itself. Panel has no parent, which gives nil. The comparisons with nil are made in
        // Lua because a nil field would simply be absent from the returned table.
        var r = RunWithUtil("""
            local top = U.Child(panel, "Top")
            return {
              name = U.Child(panel, "Top/Name").Name, byTransform = U.Child(panel.Transform, "Top/Name").Name,
              missing = U.Child(panel, "Top/Nope") == nil,
              peer = U.Peer(top, "Bottom").Name, peerDeep = U.Peer(top.Transform, "Top/Name").Name,
              rootPeer = U.Peer(panel, "Top") == nil,
            }
            """);

        Assert.Equal("Name", r["name"]);
        Assert.Equal("Name", r["byTransform"]);
        Assert.Equal(true, r["missing"]);
        Assert.Equal("Bottom", r["peer"]);
        Assert.Equal("Name", r["peerDeep"]);
        Assert.Equal(true, r["rootPeer"]);
    }

    /// <summary>
    /// With a component as the start, Get raises an error for a missing object or component, unlike
    /// the start from a scene object, which gives nil. A module and a type name are joined with a
    /// dot, hence Vexal.NoSuchThing in the message.
    /// </summary>
    [Theory]
    [InlineData("Vantor.Util.Child(nil, 'Top')", "Child: the EngineObject is missing")]
    [InlineData("Vantor.Util.Peer(nil, 'Top')", "Peer: the EngineObject is missing")]
    [InlineData("Vantor.Util.Child(Vexal.Texture2D(1, 1), 'Top')", "Child: expected a scene object or a component, got Texture2D")]
    [InlineData("Vantor.Util.AddComponent(panel, 'NoSuchThing')", "No component type is named \"NoSuchThing\"")]
    [InlineData("Vantor.Util.AddComponent(panel, 'Vexal', 'NoSuchThing')", "No component type is named \"Vexal.NoSuchThing\"")]
    [InlineData("Vantor.Util.Get(Vexal.UI.UILabel, panel:AddComponent(Vexal.UI.UITexture), 'Top/Nope')", "there is no object \"Top/Nope\" below \"Panel\"")]
    [InlineData("Vantor.Util.Get(Vexal.UI.UISprite, panel:AddComponent(Vexal.UI.UITexture), 'Top/Name')", "\"Top/Name\" below \"Panel\" has no UISprite")]
    [InlineData("Vantor.Util.AddClick(nil, function() end)", "AddClick: the Scenode is missing")]
    public void Missing_objects_and_unknown_names_are_errors_in_the_script(string call, string expected)
    {
        // The rows that name panel need the global; for the others the tree has no effect.
        Panel();
        Assert.Contains(expected, Assert.Throws<LuaException>(() => Run(call)).Message);
    }

    [Fact]
    public void Get_finds_a_component_by_type_below_objects_transforms_and_components()
    {
        var panel = Panel();
        var label = panel.Transform.Find("Top/Name")!.Scenode.GetComponent<UILabel>();
        // The component case starts at Top, where the UITexture is added, so its path is Name and
        // not Top/Name. The three failing lookups start from an object or nil and give nil without
        // an error.
        var r = (LuaTable)Run("""
            local U, UILabel = Vantor.Util, Vexal.UI.UILabel
            local top = U.Child(panel, "Top")
            return {
              fromObject = U.Get(UILabel, panel, "Top/Name"),
              fromTransform = U.Get(UILabel, panel.Transform, "Top/Name"),
              fromComponent = U.Get(UILabel, top:AddComponent(Vexal.UI.UITexture), "Name"),
              noPath = U.Get(UILabel, panel, "Top/Nope") == nil,
              noObject = U.Get(UILabel, nil, "Top/Name") == nil,
              noComponent = U.Get(Vexal.UI.UISprite, panel, "Top/Name") == nil,
            }
            """)!;

        // Identity shows that the label passes through Lua and back as the same instance, not as a
        // copy.
        Assert.Same(label, r["fromObject"]);
        Assert.Same(label, r["fromTransform"]);
        Assert.Same(label, r["fromComponent"]);
        Assert.Equal(true, r["noPath"]);
        Assert.Equal(true, r["noObject"]);
        Assert.Equal(true, r["noComponent"]);
    }

    [Fact]
    public void Add_replaces_every_component_of_the_type_with_one_new_one()
    {
        var panel = Panel();
        // Two labels are added so that the test shows more than the first match being removed.
        var first = panel.AddComponent<UILabel>();
        var second = panel.AddComponent<UILabel>();

        var added = Run("return Vantor.Util.Add(Vexal.UI.UILabel, panel)");

        // No frame has run since the call, so the replaced labels must already be gone from the
        // component list.
        var left = Assert.Single(panel.GetComponents<UILabel>());
        Assert.Same(left, added);
        Assert.NotSame(first, left);
        Assert.False(first.IsAlive || second.IsAlive);
        // A transform serves as well as its object, and a type that was not there before is simply
        // added.
        Assert.IsType<UITexture>(Run("return Vantor.Util.Add(Vexal.UI.UITexture, panel.Transform)"));
        Assert.Null(Run("return Vantor.Util.Add(Vexal.UI.UILabel, nil)"));
    }

    [Fact]
    public void AddComponent_by_name_returns_the_existing_one_and_the_module_form_always_adds()
    {
        var panel = Panel();
        // The first call finds no label on Panel and adds one; the full and the short name then
        // both return it. The form with a separate module name adds another label regardless,
        // which makes two on Panel.
        var r = RunWithUtil("""
            local first = U.AddComponent(panel, "Vexal.UI.UILabel")
            return {
              first = first,
              again = U.AddComponent(panel, "Vexal.UI.UILabel"),
              byShortName = U.AddComponent(panel, "UILabel"),
              shell = U.AddComponent(panel, "Vantor.DelayAction"),
              fromModule = U.AddComponent(panel, "Vexal.UI", "UILabel"),
            }
            """);

        Assert.Same(r["first"], r["again"]);
        Assert.Same(r["first"], r["byShortName"]);
        Assert.IsType<DelayAction>(r["shell"]);
        Assert.NotSame(r["first"], r["fromModule"]);
        // Counts labels on Panel itself, so the one on Name is not included.
        Assert.Equal(2, panel.GetComponents<UILabel>().Length);
    }

    [Fact]
    public void ClearChild_destroys_every_child_and_ignores_a_missing_transform()
    {
        var panel = Panel();
        new Scenode("Third").Transform.SetParent(panel.Transform);
        // The children are copied to an array first, because the transform no longer lists them
        // after the call.
        var children = panel.Transform.Children.Select(c => c.Scenode).ToArray();

        Run("Vantor.Util.ClearChild(panel.Transform); Vantor.Util.ClearChild(nil)");
        // The checks describe the state one frame after the call, so the test does not promise
        // that the children are gone within the same frame.
        RunFrames(1);

        // Assert.All passes on an empty array, so the count guards the next check: Top, Bottom and
        // Third.
        Assert.Equal(3, children.Length);
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.Equal(0, panel.Transform.ChildCount);
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void SetAllChildrenLay_leaves_inactive_objects_and_what_lies_below_them()
    {
        var panel = Panel();
        var bottom = panel.Transform.Find("Bottom")!.Scenode;
        // Below is active itself but lies under an inactive object. Its layer staying 0 shows that
        // the walk stops at Bottom and does not merely skip it.
        var below = new Scenode("Below");
        below.Transform.SetParent(bottom.Transform);
        bottom.SetActive(false);

        Run("Vantor.Util.SetAllChildrenLay(panel.Transform, 5)");

        Assert.Equal(5, panel.Layer);
        Assert.Equal(5, panel.Transform.Find("Top/Name")!.Scenode.Layer);
        Assert.Equal(0, bottom.Layer);
        Assert.Equal(0, below.Layer);
    }

    /// <summary>
    /// Depth first puts Grandchild before Sibling; a walk by levels would give Root, Child,
    /// Sibling, Grandchild. The inactive Sibling is still included, unlike in the layer walk.
    /// </summary>
    [Fact]
    public void Component_walks_go_depth_first_each_child_before_its_own_children()
    {
        var root = new Scenode("Root");
        Scenode Under(Scenode parent, string name)
        {
            var node = new Scenode(name);
            node.Transform.SetParent(parent.Transform);
            node.AddComponent<UILabel>().Text = name;
            return node;
        }
        root.AddComponent<UILabel>().Text = "Root";
        var child = Under(root, "Child");
        Under(child, "Grandchild");
        Under(root, "Sibling").SetActive(false);
        Lua.SetGlobal("root", root);

        var walked = Util.SelfGetComponentsInChildren<UILabel>(root.Transform).Select(l => l.Text);
        // GetAllFixedComponent appends to the caller's list and leaves out the component on the
        // starting transform, so Root is missing from its result.
        var fixedList = new List<UILabel>();
        Util.GetAllFixedComponent(root.Transform, fixedList);
        // The returned list keeps its C# indices, 0 to Count - 1, while the Lua table built from
        // it starts at 1.
        var fromScript = (LuaTable)Run("""
            local list = Vantor.Util.SelfGetComponentsInChildren(Vexal.UI.UILabel, root.Transform)
            local texts = {}
            for i = 0, list.Count - 1 do texts[#texts + 1] = list[i].Text end
            return texts
            """)!;

        Assert.Equal(["Root", "Child", "Grandchild", "Sibling"], walked);
        Assert.Equal(["Child", "Grandchild", "Sibling"], fixedList.Select(l => l.Text));
        Assert.Equal(["Root", "Child", "Grandchild", "Sibling"], Enumerable.Range(1, 4).Select(i => fromScript[i]));
    }

    /// <summary>
    /// Records the messages it gets. Ping and Say are found by their names, given as strings in the
    /// script, so renaming one breaks the test without a compile error; being private does not hide
    /// them.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];

        private void Ping() => Calls.Add("ping");

        private void Say(string text) => Calls.Add("say " + text);
    }

    [Fact]
    public void SendMessage_calls_the_method_of_each_component_that_has_it()
    {
        var panel = Panel();
        var a = panel.AddComponent<Receiver>();
        var b = panel.AddComponent<Receiver>();

        // Both receivers sit on the same object and each must get the call. A name that no
        // component has, and a nil target, pass without an error.
        Run("""
            local U = Vantor.Util
            U.SendMessage(panel, "Ping")
            U.SendMessage(panel, "Say", "hi")
            U.SendMessage(panel, "NoOneHasThis")
            U.SendMessage(nil, "Ping")
            """);

        Assert.Equal(["ping", "say hi"], a.Calls);
        Assert.Equal(["ping", "say hi"], b.Calls);
    }

    [Fact]
    public void Animation_members_set_speed_reset_time_and_read_clip_lengths()
    {
        var panel = Panel();
        var clip = new AnimationClip("Rise");
        // The curve rises from 0 to 4 over two seconds, so the height is twice the time in seconds
        // and the clip length is 2.
        clip.SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 2, 4));
        var animation = panel.AddComponent<Animation>();
        animation.AddClip(clip, "Rise");
        animation.Play("Rise");
        RunFrames(60);
        Lua.SetGlobal("ani", animation);

        // The speed change for an unknown clip or a nil animation is ignored. The height is read
        // again in the same chunk, with no frame between, so the reset must move the object at
        // once and not only set the time.
        var r = RunWithUtil("""
            U.SetAnimationSpeed(ani, "Rise", 0.5)
            U.SetAnimationSpeed(ani, "Nope", 3)
            U.SetAnimationSpeed(nil, "Rise", 3)
            local before = panel.Transform.LocalPosition.Y
            U.ResetAnimationTime(ani, "Rise")
            return { before = before, after = panel.Transform.LocalPosition.Y, length = U.GetAnimationTime(ani, "Rise"),
                     none = U.GetAnimationTime(ani, "Nope"), noAnimation = U.GetAnimationTime(nil, "Rise") }
            """);

        Assert.Equal(0.5f, animation["Rise"]!.Speed);
        // A height from 1.5 to 2.5 means 0.75 to 1.25 seconds played, which leaves room around the
        // one second expected after 60 frames.
        Assert.InRange(Convert.ToDouble(r["before"]), 1.5, 2.5);
        Assert.Equal(0.0, r["after"]);
        Assert.Equal(0f, animation["Rise"]!.Time);
        Assert.Equal(2.0, r["length"]);
        // An unknown clip and a missing animation both give length 0, so a script cannot tell them
        // from an empty clip by the number alone.
        Assert.Equal(0.0, r["none"]);
        Assert.Equal(0.0, r["noAnimation"]);
    }

    [Fact]
    public void Material_members_give_the_shared_materials_not_copies()
    {
        var panel = Panel();
        var renderer = panel.AddComponent<MeshRenderer>();
        var shared = new Material();
        renderer.SharedMaterials = [shared, new Material()];
        Lua.SetGlobal("renderer", renderer);

        var r = (LuaTable)Run("return { one = Vantor.Util.GetMaterial(renderer), all = Vantor.Util.GetMaterials(renderer) }")!;

        Assert.Same(shared, r["one"]);
        // Compares an element, not the array, so the array itself may be a new one as long as the
        // materials in it are the renderer's own.
        Assert.Same(renderer.SharedMaterials[1], Assert.IsType<Material?[]>(r["all"])[1]);
        // Checked after the calls: asking for the materials must not have put a copy into the
        // renderer.
        Assert.Same(shared, renderer.SharedMaterial);
    }

    [Fact]
    public void AddClick_adds_a_handler_beside_the_earlier_ones_and_focus_handlers_replace_each_other()
    {
        var panel = Panel();
        var button = panel.Transform.Find("Bottom")!.Scenode;
        Lua.SetGlobal("button", button);
        // The first click handler records its argument count, which must be 0. The two focus
        // handlers write different words, so a surviving old one would show up in the list.
        Run("""
            calls = {}
            Vantor.Util.AddClick(button, function(...) calls[#calls + 1] = "first " .. select("#", ...) end)
            Vantor.Util.AddClick(button, function() calls[#calls + 1] = "second" end)
            Vantor.Util.SetInputOnFocusEvent(button, function(focused) calls[#calls + 1] = "old " .. tostring(focused) end)
            Vantor.Util.SetInputOnFocusEvent(button, function(focused) calls[#calls + 1] = "focus " .. tostring(focused) end)
            """);

        // The messages are sent by hand, so the handlers run without any pointer input.
        button.SendMessage("OnClick");
        button.SendMessage("OnSelect", true);
        button.SendMessage("OnSelect", false);

        var calls = (LuaTable)Global("calls")!;
        Assert.Equal(["first 0", "second", "focus true", "focus false"], Enumerable.Range(1, 4).Select(i => calls[i]));
        // A fifth entry would mean that the replaced focus handler had run too.
        Assert.Null(calls[5]);
    }

    [Fact]
    public void SetButtonState_shows_the_state_at_once_and_leaves_the_button_reacting()
    {
        var panel = Panel();
        var go = panel.Transform.Find("Top/Name")!.Scenode;
        var label = go.GetComponent<UILabel>()!;
        var button = go.AddComponent<UIButton>();
        button.disabledColor = Color.Red;
        // One frame passes between adding the button and the first state change; none follows it,
        // so the label's colour has to change within the call.
        RunFrames(1);
        Lua.SetGlobal("btn", go);

        Run("Vantor.Util.SetButtonState(btn, false)");
        Assert.Equal(UIButtonState.Disabled, button.State);
        Assert.Equal(Color.Red, label.color);
        // Only the state and its colour are changed: the button shows as disabled yet still counts
        // as enabled and goes on reacting.
        Assert.True(button.IsEnabled);

        Run("Vantor.Util.SetButtonState(btn, true); Vantor.Util.SetButtonState(nil, false)");
        Assert.Equal(UIButtonState.Normal, button.State);
        Assert.Equal(button.DefaultColor, label.color);
    }

    [Fact]
    public void LoadFrabel_gives_the_packaged_template_or_nil()
    {
        // The script names the template relative to the resources folder and without the
        // extension; the nested child must come out as a transform below the box.
        WriteFile("resources/Panels/Box.frabel", """{ "name": "Box", "children": [ { "name": "Lid" } ] }"""u8.ToArray());

        var box = Assert.IsType<Scenode>(Run("return Vantor.Util.LoadFrabel('Panels/Box')"));

        Assert.Equal("Box", box.Name);
        Assert.NotNull(box.Transform.Find("Lid"));
        Assert.Null(Run("return Vantor.Util.LoadFrabel('Panels/Nope')"));
    }

    [Fact]
    public void DynamicUILoad_keeps_the_last_asset_of_each_name_until_cleared()
    {
        // Both textures carry the name Back, and the name is the key, so the second takes the
        // place of the first.
        Lua.SetGlobal("first", new Texture2D(1, 1) { Name = "Back" });
        var second = new Texture2D(2, 2) { Name = "Back" };
        Lua.SetGlobal("second", second);
        var atlas = new SpriteAtlas("HallUi", new Texture2D(1, 1), []);
        Lua.SetGlobal("atlas", atlas);

        // The lookups are stored in locals before Clear, since the same names give nil after it.
        // Adding nil is ignored, and a name that was never added gives nil. Clear also empties the
        // shared instance at the end of the test.
        var r = (LuaTable)Run("""
            local ui = Vantor.DynamicUILoad.Instance
            ui:AddTexture(first)
            ui:AddTexture(second)
            ui:AddTexture(nil)
            ui:AddAtlas(atlas)
            local kept, keptAtlas, never = ui:GetTexture("Back"), ui:GetAtlas("HallUi"), ui:GetFont("Never") == nil
            ui:Clear()
            return { kept = kept, keptAtlas = keptAtlas, never = never, cleared = ui:GetTexture("Back") == nil and ui:GetAtlas("HallUi") == nil }
            """)!;

        Assert.Same(second, r["kept"]);
        Assert.Same(atlas, r["keptAtlas"]);
        Assert.Equal(true, r["never"]);
        Assert.Equal(true, r["cleared"]);
    }
}
