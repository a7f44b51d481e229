/*
 * Draws the mascot's parts, packs them into one texture and writes the text that lets a skeleton
 * player put them together. Assets runs the whole path: the part painters fill an AtlasBuilder,
 * Pack places the pictures, AtlasText describes those places, and Skeleton builds the bones,
 * slots, attachments and animations from small JSON helpers. The three results are tied together
 * by plain strings: sprite names given in Assets must equal the attachment names in Skeleton, and
 * slots, bones and animation entries refer to each other by name as well. Picture sizes are
 * repeated in the skeleton, so a change to a canvas must be carried over there.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.ArtGen.Drawing;

namespace Vantor.ArtGen.Art;

/// <summary>
/// The games' mascot, a small skeleton: its pictures packed in "MascotTexture.png", their text atlas
/// "MascotAtlas.txt" and the skeleton "MascotSkeleton.json" (skeleton JSON 3.8) with two animations,
/// "idle" (a two-second loop: breathing, a head sway, a blink) and "cheer" (two hops with the arms up,
/// the body squashed on landing, a "hop" event at each take-off). Units are pixels, y up, the origin
/// between the feet.
/// </summary>
public static class Mascot
{
    /// <summary>
    /// Serves both as the file name of the picture and as the page name inside the atlas text, so
    /// the two agree; ContentArt also builds its list of mascot files from it.
    /// </summary>
    public const string TextureName = "MascotTexture";

    /// <summary>
    /// Shared by the picture in Body and the vertices in BodyMesh, so the mesh shows the picture at
    /// its own size.
    /// </summary>
    private const int BodyWidth = 70, BodyHeight = 76;

    /// <summary>
    /// As an iterator it does nothing until it is enumerated, and each new enumeration draws and
    /// packs everything again.
    /// </summary>
    public static IEnumerable<(string File, byte[] Bytes)> Assets()
    {
        // At this width the three heads fill the first row, at x 2, 68 and 134. The body would
        // need 200 + 70 + 2 = 272 pixels, so it starts a second row at (2, 64) with the arm and
        // leg beside it. The rows end at 142 with the gap, which makes the texture 256 pixels
        // high.
        var atlas = new AtlasBuilder(256)
            .Add("head", Head(Face.Normal))
            .Add("head_blink", Head(Face.Blink))
            .Add("head_cheer", Head(Face.Cheer))
            .Add("body", Body())
            .Add("arm", Arm())
            .Add("leg", Leg());
        var (texture, sprites) = atlas.Pack();
        yield return (TextureName + ".png", texture.ToPng());
        yield return ("MascotAtlas.txt", Encoding.UTF8.GetBytes(AtlasText(texture, sprites)));
        yield return ("MascotSkeleton.json", Encoding.UTF8.GetBytes(Skeleton().ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
    }

    private enum Face
    {
        Normal,
        Blink,
        Cheer,
    }

    /// <summary>
    /// Every face uses the same canvas and the same head circle, and just the eyes and mouth
    /// differ. Skeleton can therefore swap the pictures with one placement for all three and the
    /// head does not jump.
    /// </summary>
    private static Canvas Head(Face face)
    {
        var canvas = new Canvas(64, 60)
            .Fill(Shapes.Circle(32, 32, 27), Palette.Shadow)
            .Fill(Shapes.Circle(32, 31, 27), Paints.Radial(Palette.Gold.Lighter(0.25f), Palette.Gold.Darker(0.1f), 26, 22, 34))
            .Fill(Shapes.Circle(32, 31, 27).Outline(1.5f), Palette.GoldDark)
            .Fill(Shapes.Circle(16, 38, 4.5f), Palette.Red.WithAlpha(0.35f))
            .Fill(Shapes.Circle(48, 38, 4.5f), Palette.Red.WithAlpha(0.35f));
        foreach (float x in new[] { 22f, 42f })
        {
            switch (face)
            {
                case Face.Normal:
                    canvas.Fill(Shapes.Circle(x, 27, 4.5f), Palette.Ink).Fill(Shapes.Circle(x + 1.5f, 25.5f, 1.5f), Palette.White);
                    break;
                case Face.Blink:
                    canvas.Fill(Shapes.Segment(x - 4, 28, x + 4, 28, 2.5f), Palette.Ink);
                    break;
                case Face.Cheer:
                    // Picture coordinates run downwards, so the shared point at y 24 lies above
                    // the ends at 29 and the strokes form an upward arch, a laughing eye.
                    canvas.Fill(Shapes.Union(Shapes.Segment(x - 4, 29, x, 24, 2.5f), Shapes.Segment(x, 24, x + 4, 29, 2.5f)), Palette.Ink);
                    break;
            }
        }
        // The open mouth needs its dark ellipse first and the red tongue second, or the tongue
        // would be hidden. In the other faces the middle point at y 44 lies below the ends at 40,
        // which bends the line into a smile.
        if (face == Face.Cheer)
            canvas.Fill(Shapes.Ellipse(32, 42, 8, 6.5f), Palette.RedDark).Fill(Shapes.Ellipse(32, 45, 4.5f, 2.5f), Palette.Red);
        else
            canvas.Fill(Shapes.Union(Shapes.Segment(24, 40, 32, 44, 2.5f), Shapes.Segment(32, 44, 40, 40, 2.5f)), Palette.Ink);
        return canvas;
    }

    private static Canvas Body()
    {
        // The egg reaches from y 2 to 74, the same range as the gradient below, so the full run of
        // colour falls on the shape.
        var egg = Shapes.Ellipse(35, 38, 32, 36);
        return new Canvas(BodyWidth, BodyHeight)
            .Fill(egg, Paints.Vertical(Palette.TealLight, Palette.Teal, 2, 74))
            .Fill(Shapes.Ellipse(35, 47, 20, 22), Palette.Cream)
            .Fill(egg.Outline(1.5f), Palette.Teal.Darker(0.35f));
    }

    /// <summary>
    /// Drawn hanging down, with the shoulder at the top and the hand at the bottom. Limb relies on
    /// this direction; one picture serves both arms, so it is kept symmetrical from left to right.
    /// </summary>
    private static Canvas Arm() => new Canvas(16, 40)
        .Fill(Shapes.RoundedRect(8, 16, 11, 30, 5.5f), Paints.Vertical(Palette.TealLight, Palette.Teal, 0, 32))
        .Fill(Shapes.Circle(8, 32, 7), Palette.Gold)
        .Fill(Shapes.Circle(8, 32, 7).Outline(1.2f), Palette.GoldDark);

    /// <summary>
    /// The 30 pixels of height equal the hip's height above the root. With its top at the hip
    /// joint, the shoe ends at the ground line, y 0.
    /// </summary>
    private static Canvas Leg() => new Canvas(18, 30)
        .Fill(Shapes.RoundedRect(9, 11, 11, 22, 5), Palette.Teal.Darker(0.2f))
        .Fill(Shapes.Ellipse(9, 25, 8.5f, 4.5f), Palette.Ink);

    /// <summary>
    /// Works from the sprites that Pack returned, so the coordinates match the texture written
    /// beside it. AtlasBuilder neither turns nor trims pictures, hence "rotate: false", "orig"
    /// equal to "size" and a zero offset.
    /// </summary>
    private static string AtlasText(Canvas texture, IReadOnlyList<Vexal.AtlasSprite> sprites)
    {
        var text = new StringBuilder();
        text.Append($"{TextureName}.png\nsize: {texture.Width}, {texture.Height}\nformat: RGBA8888\nfilter: Linear, Linear\nrepeat: none\n");
        foreach (var s in sprites)
        {
            var r = s.Rect;
            // The invariant culture keeps the numbers free of local formatting, whatever machine
            // runs the tool.
            text.Append(CultureInfo.InvariantCulture, $"{s.Name}\n  rotate: false\n  xy: {r.X}, {r.Y}\n  size: {r.Width}, {r.Height}\n  orig: {r.Width}, {r.Height}\n  offset: 0, 0\n  index: -1\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// Bones are listed parents first, and slots from back to front, so the arms are drawn over the
    /// body and head. The body bone is turned by 90 degrees: its x runs up and its y to the left,
    /// so "arm_l" at y 30 sits on the left of the picture. The head's −90 cancels that turn and
    /// keeps it upright. In "cheer" the hip carries the whole figure through both hops, and the
    /// squash peaks at 0.6, when the hip is back at 0 after the first.
    /// </summary>
    private static JsonObject Skeleton() => new()
    {
        ["skeleton"] = new JsonObject { ["width"] = 90, ["height"] = 150, ["images"] = "./" },
        ["bones"] = new JsonArray(
            Bone("root"),
            Bone("hip", "root", y: 30),
            Bone("body", "hip", rotation: 90, length: 50),
            Bone("head", "body", x: 56, rotation: -90, length: 30),
            Bone("arm_l", "body", x: 44, y: 30, rotation: 160, length: 34),
            Bone("arm_r", "body", x: 44, y: -30, rotation: -160, length: 34),
            Bone("leg_l", "hip", x: -14, rotation: -90, length: 28),
            Bone("leg_r", "hip", x: 14, rotation: -90, length: 28)),
        ["slots"] = new JsonArray(
            Slot("leg_l", "leg"), Slot("leg_r", "leg"), Slot("body", "body"), Slot("head", "head"), Slot("arm_l", "arm"), Slot("arm_r", "arm")),
        ["skins"] = new JsonArray(new JsonObject
        {
            ["name"] = "default",
            ["attachments"] = new JsonObject
            {
                ["leg_l"] = new JsonObject { ["leg"] = Limb(15, 18, 30) },
                ["leg_r"] = new JsonObject { ["leg"] = Limb(15, 18, 30) },
                ["arm_l"] = new JsonObject { ["arm"] = Limb(17, 16, 40) },
                ["arm_r"] = new JsonObject { ["arm"] = Limb(17, 16, 40) },
                ["body"] = new JsonObject { ["body"] = BodyMesh() },
                ["head"] = new JsonObject
                {
                    ["head"] = Region(0, 26, 64, 60),
                    ["head_blink"] = Region(0, 26, 64, 60),
                    ["head_cheer"] = Region(0, 26, 64, 60),
                },
            },
        }),
        ["events"] = new JsonObject { ["hop"] = new JsonObject() },
        ["animations"] = new JsonObject
        {
            ["idle"] = new JsonObject
            {
                ["bones"] = new JsonObject
                {
                    ["body"] = new JsonObject { ["scale"] = Keys((0, Pair(1, 1)), (1, Pair(1.04, 0.98)), (2, Pair(1, 1))) },
                    ["head"] = new JsonObject { ["rotate"] = Keys((0, Angle(-4)), (1, Angle(4)), (2, Angle(-4))) },
                    ["arm_l"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1, Angle(-8)), (2, Angle(0))) },
                    ["arm_r"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (1, Angle(8)), (2, Angle(0))) },
                },
                ["slots"] = new JsonObject
                {
                    ["head"] = new JsonObject { ["attachment"] = Names((0, "head"), (1.7, "head_blink"), (1.85, "head"), (2, "head")) },
                },
            },
            ["cheer"] = new JsonObject
            {
                ["bones"] = new JsonObject
                {
                    ["hip"] = new JsonObject { ["translate"] = Keys((0, Pair(0, 0)), (0.3, Pair(0, 24)), (0.6, Pair(0, 0)), (0.85, Pair(0, 14)), (1.2, Pair(0, 0))) },
                    ["arm_l"] = new JsonObject { ["rotate"] = Wave(-140, -115) },
                    ["arm_r"] = new JsonObject { ["rotate"] = Wave(140, 115) },
                    ["head"] = new JsonObject { ["rotate"] = Keys((0, Angle(0)), (0.3, Angle(8)), (0.6, Angle(-8)), (0.9, Angle(6)), (1.2, Angle(0))) },
                },
                ["slots"] = new JsonObject
                {
                    ["head"] = new JsonObject { ["attachment"] = Names((0, "head_cheer"), (1.15, "head")) },
                },
                ["deform"] = new JsonObject
                {
                    ["default"] = new JsonObject
                    {
                        ["body"] = new JsonObject
                        {
                            ["body"] = new JsonArray(
                                Key(0.45),
                                Key(0.6, new JsonObject { ["vertices"] = Numbers(-7, 0, -7, 0, -7, 0, -3, 6, -3, 0, -3, -6) }),
                                Key(0.75)),
                        },
                    },
                },
                ["events"] = new JsonArray(Key(0.05, new JsonObject { ["name"] = "hop" }), Key(0.65, new JsonObject { ["name"] = "hop" })),
            },
        },
    };

    /// <summary>
    /// Zero values are left out because the format takes a missing number as 0. Without a parent
    /// the bone is the root. Positions and rotation are relative to the parent.
    /// </summary>
    private static JsonObject Bone(string name, string? parent = null, double x = 0, double y = 0, double rotation = 0, double length = 0)
    {
        var bone = new JsonObject { ["name"] = name };
        if (parent is not null)
            bone["parent"] = parent;
        if (length != 0)
            bone["length"] = length;
        if (x != 0)
            bone["x"] = x;
        if (y != 0)
            bone["y"] = y;
        if (rotation != 0)
            bone["rotation"] = rotation;
        return bone;
    }

    /// <summary>
    /// Slot and bone share one name, so a slot can be added only for a bone of that name. The
    /// attachment is the picture shown until an animation changes it.
    /// </summary>
    private static JsonObject Slot(string name, string attachment) => new() { ["name"] = name, ["bone"] = name, ["attachment"] = attachment };

    /// <summary>
    /// The position is the picture's centre relative to the bone. A head 60 high at y 26 reaches
    /// from −4 to 56, so it overlaps the neck joint by four pixels.
    /// </summary>
    private static JsonObject Region(double x, double y, int width, int height) => new() { ["x"] = x, ["y"] = y, ["width"] = width, ["height"] = height };

    /// <summary>A limb picture drawn upright (its top at the joint), placed along a bone that points away from the joint.</summary>
    private static JsonObject Limb(double along, int width, int height) => new() { ["x"] = along, ["rotation"] = 90, ["width"] = width, ["height"] = height };

    /// <summary>The body picture as a 3×3 grid of vertices on the body bone (x up the body, y to the left).</summary>
    private static JsonObject BodyMesh()
    {
        var uvs = new JsonArray();
        var vertices = new JsonArray();
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Texture coordinates run from 0 to 1 with v downwards, so row 0 is the top of the
                // picture. The order of the vertices, row by row, is what the triangle indices and
                // the deform offsets in "cheer" count on.
                double u = col / 2.0, v = row / 2.0;
                uvs.Add(u);
                uvs.Add(v);
                // Along the bone the rows lie at 72, 34 and −4: the centre is 34 above the hip,
                // half the height to either side.
                vertices.Add(34 + (0.5 - v) * BodyHeight);
                // The bone's y points left while u grows to the right, hence the minus sign: the
                // columns lie at 35, 0 and −35. Without it the picture would be mirrored.
                vertices.Add(-(u - 0.5) * BodyWidth);
            }
        }
        var triangles = new JsonArray();
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 2; col++)
            {
                // Index of the cell's upper left vertex. Cell 0 gives the triangles 0, 1, 3 and 1,
                // 4, 3, which share the diagonal from 1 to 3 and turn the same way round.
                int a = row * 3 + col;
                foreach (int i in new[] { a, a + 1, a + 3, a + 1, a + 4, a + 3 })
                    triangles.Add(i);
            }
        }
        // There are as many vertex numbers as texture coordinates, 18 each, which marks the mesh
        // as unweighted: it follows its slot's bone alone.
        return new JsonObject { ["type"] = "mesh", ["uvs"] = uvs, ["triangles"] = triangles, ["vertices"] = vertices, ["hull"] = 8, ["width"] = BodyWidth, ["height"] = BodyHeight };
    }

    /// <summary>Arms thrown up and waved between two angles, then lowered.</summary>
    private static JsonArray Wave(double up, double between) =>
        Keys((0, Angle(0)), (0.15, Angle(up)), (0.3, Angle(between)), (0.45, Angle(up)), (0.6, Angle(between)), (0.75, Angle(up)), (1.0, Angle(up)), (1.2, Angle(0)));

    /// <summary>
    /// Animated angles are added to the bone's resting rotation. The left arm rests at 90 + 160 =
    /// 250 degrees, down and outwards; −140 in "cheer" brings it to 110, up and slightly outwards.
    /// </summary>
    private static JsonObject Angle(double degrees) => new() { ["angle"] = degrees };

    private static JsonObject Pair(double x, double y) => new() { ["x"] = x, ["y"] = y };

    /// <summary>Keys eased in and out (Bézier controls (0.25, 0) and (0.75, 1)), the last one ending the timeline.</summary>
    private static JsonArray Keys(params (double Time, JsonObject Values)[] keys)
    {
        var array = new JsonArray();
        for (int i = 0; i < keys.Length; i++)
        {
            var key = Key(keys[i].Time, keys[i].Values);
            // A curve describes the way to the next key, so the last key gets none.
            if (i + 1 < keys.Length)
            {
                // The two controls left out, c2 and c4, default to 0 and 1 in this format, which
                // completes the curve.
                key["curve"] = 0.25;
                key["c3"] = 0.75;
            }
            array.Add(key);
        }
        return array;
    }

    /// <summary>
    /// Pictures cannot be blended, so each name holds until the next key: in "idle" the eyes stay
    /// shut from 1.7 to 1.85 seconds.
    /// </summary>
    private static JsonArray Names(params (double Time, string Name)[] keys) =>
        new(keys.Select(k => (JsonNode)Key(k.Time, new JsonObject { ["name"] = k.Name })).ToArray());

    /// <summary>
    /// Time 0 is the default and is left out. A key without values stands for the resting state, as
    /// the deform keys at 0.45 and 0.75 use it.
    /// </summary>
    private static JsonObject Key(double time, JsonObject? values = null)
    {
        var key = new JsonObject();
        if (time != 0)
            key["time"] = time;
        // A JSON node can have just one parent and these already belong to the passed object, so
        // adding them without a clone would throw.
        foreach (var (name, value) in values ?? [])
            key[name] = value?.DeepClone();
        return key;
    }

    /// <summary>
    /// Holds the squash offsets as x, y pairs in BodyMesh's vertex order. The twelve numbers cover
    /// the first six vertices: the top row sinks by 7, the middle row by 3 while its ends move 6
    /// outwards. The bottom row is not listed and stays put.
    /// </summary>
    private static JsonArray Numbers(params double[] values) => new(values.Select(v => (JsonNode)v).ToArray());
}
