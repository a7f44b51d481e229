/*
 * Sets a screen size, builds a UI root with a camera below it, and checks the scale that
 * AutoAdjustResFor2DUI gives the camera's node. The expected scale is the visible size in UI units
 * divided by the 1624 x 750 design. Without a camera the component logs an error and changes
 * nothing.
 */
using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.ui.visual;

public sealed class AutoAdjustResFor2DUITests : ShellTest
{
    [Theory]
    [InlineData(1624, 750, UIScaling.Flexible, 1f, 1f)]                     // the design size, no pixel-size adjustment
    [InlineData(812, 375, UIScaling.Flexible, 0.5f, 0.5f)]                  // half the design, still flexible
    [InlineData(1280, 720, UIScaling.Constrained, 1280f / 720 * 750 / 1624, 1f)] // constrained to 750 units tall
    public void The_camera_object_is_scaled_to_the_pixel_rectangle_in_design_units(int width, int height, UIScaling scaling, float x, float y)
    {
        Screen.SetResolution(width, height, false);
        var root = new Scenode("UI Root").AddComponent<UIRoot>();
        root.scalingStyle = scaling;
        // Lies below the smallest height tested, 375, so the minimum does not affect the result.
        root.minimumHeight = 100;
        var cameraNode = new Scenode("Camera");
        cameraNode.Transform.SetParent(root.Transform, worldPositionStays: false);
        // X and Y start at a value no case expects, so they must be overwritten; Z must survive.
        cameraNode.Transform.LocalScale = new Vector3(7, 7, 0.25f);
        cameraNode.AddComponent<Camera>();
        cameraNode.AddComponent<AutoAdjustResFor2DUI>();

        RunFrames(2);

        Assert.Equal(750, root.manualHeight);
        var scale = cameraNode.Transform.LocalScale;
        // In the constrained case 1280 / 720 * 750 is about 1333 units of width, and divided by
        // 1624 that is about 0.821.
        Assert.Equal(x, scale.X, 4);
        Assert.Equal(y, scale.Y, 4);
        Assert.Equal(0.25f, scale.Z);
    }

    [Fact]
    public void Without_a_camera_it_logs_that_it_belongs_on_the_camera_and_leaves_the_scale()
    {
        var node = new Scenode("NotACamera");
        node.AddComponent<AutoAdjustResFor2DUI>();

        RunFrames(1);

        Assert.Contains("2DUI Camera is null!, This script must be attached 2DUI's camera!", LogOf(LogType.Error));
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }
}
