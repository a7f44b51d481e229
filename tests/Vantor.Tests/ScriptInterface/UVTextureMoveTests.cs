/*
 * Checks that UVTextureMove sets a texture's uv position to speed times offset time, and that it
 * copes with a node that has no texture.
 */
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.ScriptInterface;

public sealed class UVTextureMoveTests : ShellTest
{
    [Fact]
    public void The_uv_rectangle_runs_with_the_offset_time_and_keeps_its_size()
    {
        var node = new Scenode("Water");
        var texture = node.AddComponent<UITexture>();
        texture.uvRect = new Rect(0.3f, 0.3f, 0.5f, 0.25f);
        var move = node.AddComponent<UVTextureMove>();
        move.speedX = 2;
        move.speedY = -1;

        RunFrames(1);
        // Comparing two readings cancels whatever time passed at start-up; 30 frames at 60 a
        // second add 0.5.
        float started = move.GetOffsetTime();
        RunFrames(30);
        float t = move.GetOffsetTime();
        Assert.Equal(0.5f, t - started, 3);
        // The position is speed × time, replacing the initial 0.3 instead of adding to it.
        Assert.Equal(new Rect(2 * t, -t, 0.5f, 0.25f), texture.uvRect);

        move.SetOffsetTime(3);
        // Setting the time updates the rectangle at once, without a frame: 2 × 3 = 6 and -1 × 3 =
        // -3.
        Assert.Equal(new Rect(6, -3, 0.5f, 0.25f), texture.uvRect);
    }

    [Fact]
    public void Without_a_texture_it_logs_once_and_runs_on_harmlessly()
    {
        var move = new Scenode("Plain").AddComponent<UVTextureMove>();

        RunFrames(3);
        move.SetOffsetTime(1);

        Assert.Single(LogOf(LogType.Error), "UITexture not exist!");
        Assert.Equal(1, move.GetOffsetTime());
    }
}
