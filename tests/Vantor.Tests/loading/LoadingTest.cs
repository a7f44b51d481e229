/*
 * Gives the loading tests a scene they can vary and short ways to reach into it. A test first
 * writes its resources, streaming files or server list, then calls LoadScene, which writes the
 * scene as JSON and loads it through the normal resource path. After that Loading, Child and
 * Logged read the live objects and the log. The object paths and sizes in the JSON are relied on
 * by name and number in the derived tests, so both have to change together.
 */
using Vexal;

namespace Vantor.Tests.loading;

/// <summary>
/// A start scene with the loading screen wired as the shipped one is (same object paths), the
/// server list and shipped files in the test's streaming-assets folder, and frame helpers that wait
/// for real network replies.
/// </summary>
public abstract class LoadingTest : ShellTest
{
    /// <summary>Start-up reads the installed app's version through the activity, as the desktop host provides it.</summary>
    protected LoadingTest() => JavaPlayer.RegisterActivity(new platform.RecordingActivity());

    /// <summary>
    /// The same folder the server list is written to through the relative path that begins with
    /// "streaming".
    /// </summary>
    protected string StreamingDir => Path.Combine(Root, "streaming");

    /// <summary>
    /// Searched anew on each read, so it follows a scene change; it yields null until LoadScene has
    /// run.
    /// </summary>
    protected ZelmorLoadingManager Loading => Engine.Scenes.FindComponent<ZelmorLoadingManager>()!;

    /// <summary>Writes Config/config.xml listing <paramref name="urls"/> in order.</summary>
    protected void WriteServerList(params string[] urls) =>
        WriteServerListText("<Config>" + string.Concat(urls.Select(u => $"<Url url=\"{u}\"/>")) + "</Config>");

    /// <summary>
    /// Takes the text as it is, so a test can also supply a list that is not well formed. The bytes
    /// are UTF-8 without a byte order mark.
    /// </summary>
    protected void WriteServerListText(string xml) => WriteFile(Path.Combine("streaming", "Config", "config.xml"), System.Text.Encoding.UTF8.GetBytes(xml));

    /// <summary>Loads the scene; <paramref name="withMain"/> adds the entry component (and so the managers), <paramref name="withTween"/> the tip's position tween.</summary>
    protected void LoadScene(bool withMain = true, bool withTween = true)
    {
        // The file has a fixed name, so a second call replaces the first variant before loading
        // it.
        var path = Path.Combine(ResourcesDir, "Scenes", "LoadingFixture.frabel");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, SceneJson(withMain, withTween));
        // The resource path is relative to the resources folder and leaves out the extension of
        // the file written above.
        Engine.Scenes.Load("LoadingFixture", Resources.Load<Scenode>("Scenes/LoadingFixture")!);
    }

    /// <summary>
    /// True only for a complete line; a test that knows just the start of a line has to search Log
    /// itself.
    /// </summary>
    protected bool Logged(string line) => Log.Contains(line);

    /// <summary>
    /// The path is relative to the parent. A null parent or a missing object fails right here with
    /// a null reference, which points at the path rather than at a later assertion.
    /// </summary>
    protected static Scenode Child(Scenode? parent, string path) => parent!.Transform.Find(path)!.Scenode;

    /// <summary>
    /// Builds the scene text from one template with two optional pieces. The $ref entries are
    /// object paths starting at LoadingUI, so renaming an object means changing each path through
    /// it. Derived tests count on several values: the 900 wide track for the fill width, the 420 to
    /// 250 slide in 0.5 seconds, and the tip and box starting inactive.
    /// </summary>
    private static string SceneJson(bool withMain, bool withTween)
    {
        // The comma belongs to the piece and comes last, as another object follows it; when the
        // piece is empty the list stays valid JSON.
        string main = withMain ? """{ "name": "Main", "components": [ { "type": "Vantor.Main" } ] },""" : "";
        // Here the comma comes first, because the tween follows the UIPanel entry and ends the
        // list. It starts disabled, so the tip does not slide until it is asked to.
        string tween = withTween ? """, { "type": "TweenPosition", "enabled": false, "from": [0, 420, 0], "to": [0, 250, 0], "duration": 0.5 }""" : "";
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        return $$"""
        {
          "name": "LoadingFixture",
          "children": [
            { "name": "GameManager" },
            {{main}}
            {
              "name": "LoadingUI",
              "components": [
                { "type": "UIRoot", "scalingStyle": "Constrained", "manualHeight": 720 },
                {
                  "type": "Vantor.ZelmorLoadingManager",
                  "LoadingGroup": { "$ref": "LoadingUI/Loading_Group" },
                  "LoadedProgress": { "$ref": "LoadingUI/Loading_Group/Progress", "component": "UISlider" },
                  "Label1": { "$ref": "LoadingUI/Loading_Group/Status", "component": "UILabel" },
                  "LabelExtract": { "$ref": "LoadingUI/Loading_Group/Extract", "component": "UILabel" },
                  "SystemTipsUI": { "$ref": "LoadingUI/SystemTipsUI" },
                  "SystemBoxUI": { "$ref": "LoadingUI/SystemBoxUI" },
                  "TopLayer": { "$ref": "LoadingUI/Loading_Group/TopLayer" },
                  "LOGO": { "$ref": "LoadingUI/Loading_Group/LOGO" }
                }
              ],
              "children": [
                {
                  "name": "Loading_Group",
                  "children": [
                    { "name": "BG", "components": [ { "type": "UITexture", "width": 1280, "height": 720 } ] },
                    { "name": "TopLayer", "children": [ { "name": "loog", "children": [ { "name": "logo", "components": [ { "type": "UITexture" } ] } ] } ] },
                    { "name": "LOGO" },
                    { "name": "Status", "components": [ { "type": "UILabel" } ] },
                    {
                      "name": "Progress",
                      "components": [
                        { "type": "UISlider", "backgroundWidget": { "$ref": "LoadingUI/Loading_Group/Progress/Track", "component": "UITexture" },
                          "foregroundWidget": { "$ref": "LoadingUI/Loading_Group/Progress/Fill", "component": "UITexture" }, "rawValue": 0 }
                      ],
                      "children": [
                        { "name": "Track", "components": [ { "type": "UITexture", "width": 900, "height": 20 } ] },
                        { "name": "Fill", "components": [ { "type": "UITexture", "width": 2, "height": 20, "pivot": "Left" } ] }
                      ]
                    },
                    { "name": "Extract", "components": [ { "type": "UILabel" } ] }
                  ]
                },
                {
                  "name": "SystemTipsUI", "active": false,
                  "components": [ { "type": "UIPanel", "depth": 5 }{{tween}} ],
                  "children": [ { "name": "root", "children": [ { "name": "Label_Tips", "components": [ { "type": "UILabel" } ] } ] } ]
                },
                {
                  "name": "SystemBoxUI", "active": false,
                  "children": [
                    { "name": "Label_System", "components": [ { "type": "UILabel" } ] },
                    { "name": "Grid", "children": [
                        { "name": "Button_OK", "children": [ { "name": "Label", "components": [ { "type": "UILabel" } ] } ] },
                        { "name": "Button_Cancel", "children": [ { "name": "Label", "components": [ { "type": "UILabel" } ] } ] } ] }
                  ]
                }
              ]
            }
          ]
        }
        """;
    }
}
