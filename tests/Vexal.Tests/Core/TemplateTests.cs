/*
 * Checks reading JSON templates, copying them into the scene and loading them as scenes.
 * TemplateReader turns the text into inert nodes, filling component fields and resolving
 * references within the template and assets through a callback. Scenode.Instantiate then makes
 * live copies, whose components wake up once their fields are set. Tests that name the Wiring
 * component register it first, so that the reader can find it by name.
 */
using System.Numerics;

namespace Vexal.Tests.Core;

public sealed class TemplateTests : EngineTest
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// A plain class and not an engine object, so it is written inline in the JSON, and each copy
    /// of a template gets its own.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Level;
        public List<string> Names = [];
    }

    /// <summary>
    /// Has a field for each kind of value the tests read: node, component, transform, array, asset,
    /// text, number, enum, vector, colour and nested object.
    /// </summary>
    public sealed class Wiring : Behaviour
    {
        public Scenode? Logo;
        public Wiring? Peer;
        public Transform? Anchor;
        public Wiring[] Others = [];
        public TextAssetLike? Art;
        public string Title = "";
        public float Speed;
        public Mood Mood;
        public Vector3 Offset;
        public Color Tint;
        public Settings Settings = new();
        /// <summary>
        /// A private field that the attribute opens to the reader. It starts at -1, so the 7 found
        /// later can have come from the JSON alone.
        /// </summary>
        [SerializeField] private int _hidden = -1;
        /// <summary>
        /// Set by Awake, so it stays false where Awake has not run, and turns true if both
        /// references were already in place when it did.
        /// </summary>
        public bool AwakeSawWiring;

        public int Hidden => _hidden;

        protected override void Awake() => AwakeSawWiring = Logo is not null && Peer is not null;
    }

    /// <summary>Stands for an asset: any engine object outside the template.</summary>
    public sealed class TextAssetLike : EngineObject;

    /// <summary>
    /// Paths in "$ref" start at the template's root, and "." is the root itself. The field's type
    /// decides what is taken from the node found: Logo gets the node, Anchor its Transform, Others
    /// the Wiring on it. The references name children that come later in the text, so they can be
    /// resolved once the whole tree has been read.
    /// </summary>
    private const string Json = """
    {
      "name": "Panel", "layer": "UI",
      "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
      "components": [
        { "type": "Wiring", "Logo": { "$ref": "Top/logo" }, "Peer": { "$ref": "Top/logo", "component": "Wiring" },
          "Anchor": { "$ref": "Top" }, "Others": [ { "$ref": "." }, { "$ref": "Top/logo" } ], "Art": { "$asset": "Art" },
          "Title": "لوحة 面板", "Speed": 2.5, "Mood": "Angry", "Offset": { "x": 1, "y": 2 }, "Tint": "#FF000080",
          "Settings": { "Level": 3, "Names": ["a", "b"] }, "_hidden": 7 }
      ],
      "children": [
        { "name": "Top", "children": [
          { "name": "logo", "active": false, "tag": "Brand", "components": [ { "type": "Wiring", "enabled": false } ] }
        ] }
      ]
    }
    """;

    private readonly TextAssetLike _art = new() { Name = "Art" };

    /// <summary>
    /// Supplies the asset if both the name and the field's type fit, and null otherwise. The same
    /// instance is returned each time, so tests can check identity.
    /// </summary>
    private Scenode Read() => TemplateReader.Read(Json, "panel", (name, type) => name == "Art" && type == typeof(TextAssetLike) ? _art : null);

    [Fact]
    public void A_template_reads_into_inert_objects_with_fields_references_and_assets()
    {
        ComponentRegistry.Register(typeof(Wiring));
        var template = Read();
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        // A template belongs to no scene and counts as inactive, which is what keeps its
        // components from running.
        Assert.Null(template.Scene);
        Assert.Equal(Layers.NameToLayer("UI"), template.Layer);
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.LocalPosition);
        Assert.Equal(90, template.Transform.LocalEulerAngles.Y, 3);

        var wiring = template.GetComponent<Wiring>()!;
        var logo = template.Transform.Find("Top/logo")!.Scenode;
        Assert.Same(logo, wiring.Logo);
        Assert.Same(logo.GetComponent<Wiring>(), wiring.Peer);
        Assert.Same(template.Transform.Find("Top"), wiring.Anchor);
        Assert.Equal([wiring, logo.GetComponent<Wiring>()!], wiring.Others);
        Assert.Same(_art, wiring.Art);
        Assert.Equal("لوحة 面板", wiring.Title);
        // The JSON gives no z for Offset, so it stays 0.
        Assert.Equal((2.5f, Mood.Angry, new Vector3(1, 2, 0), 7), (wiring.Speed, wiring.Mood, wiring.Offset, wiring.Hidden));
        // The last two hex digits of the tint are its alpha: 80 is 128 of 255, about 0.502.
        Assert.Equal(128 / 255f, wiring.Tint.A, 3);
        Assert.Equal(["a", "b"], wiring.Settings.Names);
        Assert.False(wiring.AwakeSawWiring);                             // templates never run
        Assert.False(logo.ActiveSelf);
        Assert.Equal("Brand", logo.Tag);
        Assert.False(logo.GetComponent<Wiring>()!.Enabled);
    }

    [Fact]
    public void Instances_are_deep_copies_whose_inner_references_point_into_the_copy()
    {
        ComponentRegistry.Register(typeof(Wiring));
        var template = Read();
        var parent = new Scenode("parent");
        // Makes one copy under a parent and one at the root, so the loop checks the same rules for
        // both.
        var first = Scenode.Instantiate(template, parent.Transform);
        var second = Scenode.Instantiate(template);

        foreach (var copy in new[] { first, second })
        {
            var wiring = copy.GetComponent<Wiring>()!;
            var logo = copy.Transform.Find("Top/logo")!.Scenode;
            Assert.False(copy.IsTemplate);
            Assert.Same(logo, wiring.Logo);
            Assert.Same(logo.GetComponent<Wiring>(), wiring.Peer);
            // The "." reference must lead to the copy's own component and not back to the
            // template's.
            Assert.Same(wiring, wiring.Others[0]);
            Assert.Same(_art, wiring.Art);                               // outside references are kept
            Assert.True(wiring.AwakeSawWiring);                          // fields are in place before creation
            Assert.NotSame(template.GetComponent<Wiring>()!.Settings, wiring.Settings);
            // The logo is switched off in the template, and its copy stays off although the copied
            // root is active.
            Assert.False(logo.ActiveInHierarchy);
        }
        Assert.NotSame(first.GetComponent<Wiring>()!.Logo, second.GetComponent<Wiring>()!.Logo);
        Assert.Same(parent.Transform, first.Transform.Parent);
        // The template's position is taken as local to the new parent and is not converted from
        // world space.
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.LocalPosition);
        Assert.Null(second.Transform.Parent);
        Assert.Contains(second, Engine.Scenes.ActiveScene.RootObjects);

        // The source here is a live instance and not a template. The call returns the matching
        // component on the new node, with its references moved into that node's tree.
        var component = Scenode.Instantiate(first.GetComponent<Wiring>()!);  // copying via a component copies its object
        Assert.NotSame(first, component.Scenode);
        Assert.Same(component.Scenode.Transform.Find("Top/logo")!.Scenode, component.Logo);
    }

    /// <summary>
    /// Each row pairs a faulty template with a part of the message it must give. "Single" is the
    /// .NET name of float, and the last row is cut off in the middle of the object. The message
    /// must also quote the source name passed to Read, here "bad".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "NoSuchType" } ] }""", "unknown component type \"NoSuchType\"")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Wiring", "Nope": 1 } ] }""", "sets \"Nope\"")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Wiring", "Logo": { "$ref": "missing/child" } } ] }""", "refers to \"missing/child\"")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Wiring", "Speed": "fast" } ] }""", "not a Single")]
    [InlineData("""{ "name": "x", "layer": "NoLayer" }""", "unknown layer")]
    [InlineData("""{ "name": "x", """, "not valid JSON")]
    public void Bad_templates_fail_with_a_message_naming_the_fault(string json, string expected)
    {
        ComponentRegistry.Register(typeof(Wiring));
        var error = Assert.Throws<TemplateException>(() => TemplateReader.Read(json, "bad", (_, _) => null));
        Assert.Contains(expected, error.Message);
        Assert.Contains("\"bad\"", error.Message);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_loaded_objects_except_those_kept()
    {
        var kept = new Scenode("GameManager");
        Scenode.KeepAcrossLoads(kept);
        var dropped = new Scenode("old");
        // The root "Start" stands for the scene: its children A and C become the root objects, and
        // it is not one itself.
        var scene = TemplateReader.Read("""{ "name": "Start", "children": [ { "name": "A", "children": [ { "name": "B" } ] }, { "name": "C" } ] }""", "Start", (_, _) => null);

        var loaded = Engine.Scenes.Load("Start", scene);
        Engine.Frame();
        Assert.False(dropped.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.Same(loaded, Engine.Scenes.ActiveScene);
        Assert.Equal(["A", "C"], loaded.RootObjects.Select(r => r.Name));
        // The kept node is not among the loaded scene's roots, yet Find still reaches it.
        Assert.Same(kept, Scenode.Find("GameManager"));
        Assert.Equal("B", Scenode.Find("A/B")?.Name);
        // A leading slash makes no difference to this path. C/B below finds nothing, because B
        // lies under A and each step has to match a direct child.
        Assert.Equal("B", Scenode.Find("/A/B")?.Name);
        Assert.Null(Scenode.Find("C/B"));
    }
}
