using Vexal.Skeletons;

namespace Vexal.Tests.Skeletons;

/// <summary>
/// A two-bone chain: "root" at the origin turned 90°, length 10; "arm" at the root's tip (x 10) turned
/// back by -90° and stretched twice along its x. The slot "hand" on the arm shows a 4×2 region one unit
/// out; the slot "skin" a mesh with three vertices on the arm and one weighted half to each bone.
/// </summary>
internal static class ChainFixture
{
    public const string Atlas = """
        chain.png
        size: 16, 16
        format: RGBA8888
        filter: Linear, Linear
        repeat: none
        hand
          rotate: false
          xy: 0, 0
          size: 4, 2
          orig: 4, 2
          offset: 0, 0
          index: -1
        skin
          rotate: false
          xy: 8, 8
          size: 8, 8
          orig: 8, 8
          offset: 0, 0
          index: -1
        """;

    public const string Json = """
        {
          "skeleton": { "width": 20, "height": 20 },
          "bones": [
            { "name": "root", "length": 10, "rotation": 90 },
            { "name": "arm", "parent": "root", "length": 5, "x": 10, "rotation": -90, "scaleX": 2 }
          ],
          "slots": [
            { "name": "hand", "bone": "arm", "attachment": "hand" },
            { "name": "skin", "bone": "arm", "color": "ff000080", "attachment": "skin" }
          ],
          "skins": [
            { "name": "default", "attachments": {
              "hand": { "hand": { "x": 1, "width": 4, "height": 2 } },
              "skin": { "skin": { "type": "mesh", "uvs": [0, 1, 1, 1, 0, 0, 1, 0], "triangles": [0, 1, 2, 1, 3, 2],
                "vertices": [1, 1, 0, 0, 1, 1, 1, 1, 0, 1, 1, 1, 0, 1, 1, 2, 0, 5, 0, 0.5, 1, 1, 1, 0.5], "hull": 4 } }
            } }
          ],
          "events": { "step": { "int": 1 }, "half": { "string": "mid" } },
          "animations": {
            "bend": { "bones": { "root": { "rotate": [ { "angle": 90 } ] } } },
            "up": { "bones": { "root": { "rotate": [ { "angle": 10 } ] } } },
            "down": { "bones": {
              "root": { "rotate": [ { "angle": 50 } ] },
              "arm": { "translate": [ { "x": 4 } ] } } },
            "walk": {
              "bones": { "root": { "rotate": [ { "angle": 0, "curve": "stepped" }, { "time": 1, "angle": 30 } ] } },
              "events": [ { "name": "step" }, { "time": 0.5, "name": "half", "int": 7 } ] },
            "ease": { "bones": { "root": { "translate": [ { "curve": 0.25, "c3": 0.75 }, { "time": 1, "x": 10, "y": 20 } ] } } }
          }
        }
        """;

    public static SkeletonData Read()
    {
        var atlas = SkeletonAtlas.Parse(Atlas);
        atlas.AttachTextures([new Texture2D(16, 16) { Name = "chain" }]);
        return SkeletonJson.Read(Json, atlas, "chain");
    }
}
