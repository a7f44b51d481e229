/*
 * Checks that DelayAction runs its latest action once after the delay, destroys its node in the
 * destroying form, and does nothing after a cancel.
 */
using Vexal;

namespace Vantor.Tests.luahost;

public sealed class DelayActionTests : ShellTest
{
    [Fact]
    public void The_destroying_form_calls_the_last_action_once_then_destroys_and_a_cancelled_run_does_nothing()
    {
        var node = new Scenode("Toast");
        // Starts inactive to show that setting the action switches the node on.
        node.SetActive(false);
        var delay = node.AddComponent<DelayAction>();
        int first = 0, second = 0;

        delay.SetDestoryAction(1, () => first++);
        Assert.True(node.ActiveSelf);
        RunFrames(30);
        // Replaces the first action and restarts the second: 30 + 59 frames are past the first
        // deadline but short of the new one.
        delay.SetDestoryAction(1, () => second++);
        RunFrames(59);
        Assert.True(node.IsAlive);
        RunFrames(2);

        Assert.Equal((0, 1), (first, second));
        Assert.False(node.IsAlive);

        var other = new Scenode("Other").AddComponent<DelayAction>();
        other.SetEnabledAction(0.5f, () => first++);
        other.CancelAction();
        RunFrames(60);
        Assert.Equal(0, first);
        Assert.True(other.Scenode.ActiveSelf);
    }
}
