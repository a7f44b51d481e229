/*
 * Checks the camera shake frame by frame, through the camera's viewport rectangle and the
 * component's isshakeCamera flag. One test follows a whole shake twice on the same component, and
 * the other starts a shake on a node without a camera and expects an error in the log instead of a
 * running shake.
 */
using Vexal;

namespace Vantor.Tests.ui.visual;

public sealed class ShakeCameraTests : ShellTest
{
    /// <summary>
    /// Unit of the allowed jitter: x and y must stay between -0.0055 and 0.011, while width and
    /// height stay 1.
    /// </summary>
    private const float ShakeSize = 0.0055f;

    [Fact]
    public void A_shake_jitters_the_viewport_for_1_3_seconds_then_restores_it_and_can_be_started_again()
    {
        var node = new Scenode("Camera");
        var camera = node.AddComponent<Camera>();
        var shake = node.AddComponent<ShakeCamera>();
        RunFrames(1);

        // The second round fails if the first leaves a timer or an offset behind.
        for (int round = 0; round < 2; round++)
        {
            shake.SetShakeCamera();
            var offsets = new HashSet<(float, float)>();
            for (int frame = 0; frame < 76; frame++)          // 76 frames of 1/60 s: 1.27 s, still shaking
            {
                RunFrames(1);
                var r = camera.rect;
                Assert.InRange(r.X, -ShakeSize, 2 * ShakeSize);
                Assert.InRange(r.Y, -ShakeSize, 2 * ShakeSize);
                Assert.Equal((1f, 1f), (r.Width, r.Height));
                offsets.Add((r.X, r.Y));
            }
            Assert.True(shake.isshakeCamera, $"round {round}: the shake stopped before 1.3 s");
            Assert.True(offsets.Count > 10, $"round {round}: the viewport moved to only {offsets.Count} places");

            // 76 + 4 frames make 80, or 1.33 s, just past the end.
            RunFrames(4);                                     // past 1.3 s

            Assert.False(shake.isshakeCamera, $"round {round}: the shake went on after 1.3 s");
            Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);
        }
    }

    [Fact]
    public void A_shake_without_a_camera_says_what_is_missing()
    {
        var shake = new Scenode("NoCamera").AddComponent<ShakeCamera>();

        shake.SetShakeCamera();
        RunFrames(2);

        Assert.False(shake.isshakeCamera);
        Assert.Contains(LogOf(LogType.Error), m => m.Contains("has no camera to shake"));
    }
}
