using System.Numerics;
using Vexal.Skeletons;
using Vexal.UI;

namespace Vexal.Raylib.Tests;

/// <summary>The games' mascot skeleton drawn in a window through the canvas, mid-animation.</summary>
public class SkeletonWindowTests : WindowTest
{
    private const float Scale = 1.5f;

    private static string MascotFile(string name) =>
        RepositoryFolder.Combine("content", "games", "2", "bundles", "Frabels", "DiceTable.bundle", name);

    /// <summary>Window pixel of a skeleton point: origin at UI (0, -150), i.e. pixel (320, 330), y up.</summary>
    private static (int X, int Y) Pixel(float x, float y) => ((int)MathF.Round(ScreenWidth / 2 + x * Scale), (int)MathF.Round(ScreenHeight / 2 + 150 - y * Scale));

    [WindowFact]
    public void The_mascot_hops_with_its_arms_up_mid_cheer()
    {
        _ = Window;
        var root = new Scenode("UI Root").AddComponent<UIRoot>();
        var node = new Scenode("Mascot");
        node.Transform.SetParent(root.Transform, false);
        node.Transform.LocalPosition = new Vector3(0, -150, 0);
        var mascot = node.AddComponent<SkeletonAnimation>();
        mascot.pivot = UIPivot.Bottom;
        mascot.skeletonScale = Scale;
        var texture = new Texture2D(2, 2) { Name = "MascotTexture" };
        Assert.True(texture.LoadImage(File.ReadAllBytes(MascotFile("MascotTexture.png"))));
        mascot.SetSkeleton(new TextAsset(File.ReadAllText(MascotFile("MascotSkeleton.json"))) { Name = "MascotSkeleton" },
            new TextAsset(File.ReadAllText(MascotFile("MascotAtlas.txt"))), [texture]);
        var hops = new List<string>();
        mascot.AnimationState!.SetAnimation(0, "cheer", false).Event += (_, e) => hops.Add(e.Name);

        RunFrames(18); // 0.3 s in: the top of the first hop
        Window.TakeScreenshot(Path.Combine(Path.GetTempPath(), "vexal-mascot-mid-cheer.png"));

        // The hip is 24 up at 0.3 s: the head's centre, turned 8°, is about (-3.6, 135.7); the left
        // hand, its arm turned up to 135°, about (-50.5, 118.5); the belly at (0, 88).
        var head = Pixel(-3.6f, 135.7f);
        var hand = Pixel(-50.5f, 118.5f);
        var belly = Pixel(0, 86);
        Assert.True(IsGold(PixelAt(head.X, head.Y)), $"head {PixelAt(head.X, head.Y)}");
        Assert.True(IsGold(PixelAt(hand.X, hand.Y)), $"hand {PixelAt(hand.X, hand.Y)}");
        var cream = PixelAt(belly.X, belly.Y);
        Assert.True(cream.R > 220 && cream.G > 220 && cream.B > 190, $"belly {cream}");
        // Where the hand hangs when idle there is nothing now.
        var idleHand = Pixel(-40, 70);
        Assert.True(PixelAt(idleHand.X, idleHand.Y).R < 60, $"idle hand place {PixelAt(idleHand.X, idleHand.Y)}");
        Assert.Equal(["hop"], hops);
    }

    private static bool IsGold(Color32 c) => c.R > 200 && c.G > 140 && c.B < 150;
}
