using System.Text;
using Vantor.Tests.luahost;
using Vexal;

namespace Vantor.Tests.Panels;

/// <summary>
/// The Lua manager, the resource manager, the panel manager and a game-resource manager over game 5's
/// package, which the packager builds from the templates and art below and the zip utility installs in
/// the data folder. Every bundle open is counted by its full path.
/// </summary>
public abstract class GamePackageTest : LuaBehaviourTest
{
    protected const int GameId = 5;

    private readonly Dictionary<string, int> _opens = new(StringComparer.Ordinal);

    protected GamePackageTest()
    {
        ResManager = AppFacade.Instance.AddManager<ZelmorResourceManager>(ManagerName.Resource);
        Panels = AppFacade.Instance.AddManager<ZelmorPanelManager>(ManagerName.Panel);
        Games = new Scenode("GameResManager").AddComponent<ZelmorGameResManager>();
        StarPng = SolidPng(new Color32(230, 40, 40, 255));
        InstallGame(GameId, Sources().ToDictionary(s => "bundles/" + s.Key, s => s.Value));
    }

    protected ZelmorResourceManager ResManager { get; }

    protected ZelmorPanelManager Panels { get; }

    protected ZelmorGameResManager Games { get; }

    /// <summary>The picture of "Textures/Star": 4 × 4 red pixels.</summary>
    protected byte[] StarPng { get; }

    /// <summary>The template and art sources of game 5 ("Frabels/", "Textures/", "Audio/").</summary>
    protected virtual IReadOnlyDictionary<string, byte[]> Sources() => new Dictionary<string, byte[]>
    {
        ["Frabels/Shop.frabel"] = Text("""
            { "name": "Shop", "transform": { "position": [40, 50, 0] },
              "children": [ { "name": "Content", "children": [ { "name": "Slot", "transform": { "position": [7, 0, 0] } } ] } ] }
            """),
        ["Frabels/Item.frabel"] = Text("""{ "name": "Item", "transform": { "position": [3, 4, 5], "scale": [2, 2, 2] } }"""),
        ["Frabels/Badge.frabel"] = Text("""{ "name": "Badge", "components": [ { "type": "UITexture", "width": 8, "height": 8 } ] }"""),
        ["Frabels/Stray.frabel"] = Text("""{ "name": "Stray" }"""),
        ["Frabels/Spark.frabel"] = Text("""{ "name": "Spark", "transform": { "scale": [3, 3, 3] }, "components": [ { "type": "Vantor.Tests.Panels.EffectProbe" } ] }"""),
        ["Frabels/Odd.bundle/Odd.png"] = StarPng,
        ["Textures/Star.png"] = StarPng,
        ["Audio/Ding.wav"] = WavWriter.Write(new float[800], channels: 1, frequency: 8000, formatTag: 1, bits: 16),
    };

    /// <summary>How often the bundle at the relative path was opened through the resource manager's loads.</summary>
    protected int Opens(string relativePath) => _opens.GetValueOrDefault(ResManager.BuildPath(relativePath));

    /// <summary>Counts the opens of the bundle at the relative path from now on.</summary>
    protected void CountOpens(string relativePath)
    {
        var full = ResManager.BuildPath(relativePath);
        NotifacitionCenter.getInstance().registerObserver(full, _ => _opens[full] = _opens.GetValueOrDefault(full) + 1);
    }

    /// <summary>Steps frames until nothing was logged for a while (every started load has settled).</summary>
    protected void RunUntilQuiet()
    {
        int quietFrames = 0, seen = Log.Count;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (quietFrames < 30 && DateTime.UtcNow < deadline)
        {
            Engine.Frame();
            Thread.Sleep(1);
            quietFrames = Log.Count == seen ? quietFrames + 1 : 0;
            seen = Log.Count;
        }
    }

    protected static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    protected static byte[] SolidPng(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        texture.SetPixels32(Enumerable.Repeat(colour, 16).ToArray());
        var png = texture.EncodeToPNG();
        EngineObject.DestroyImmediate(texture);
        return png;
    }
}

/// <summary>An effect's component that counts the "PlayEffectAnimation" messages it receives.</summary>
public sealed class EffectProbe : Behaviour
{
    [NonSerializedState]
    public int Played;

    private void PlayEffectAnimation() => Played++;
}
