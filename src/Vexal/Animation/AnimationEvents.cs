/*
 * Calls the method each fired event names on the live components of the animated node, once
 * Animation or Animator has posed the objects for the frame.
 */
namespace Vexal;

/// <summary>Delivers fired clip events to the components of the animated object.</summary>
internal sealed class AnimationEvents
{
    private readonly HashSet<string> _warnedUnreceived = [];

    public void Deliver(Scenode node, AnimationState state, IReadOnlyList<AnimationEvent> fired)
    {
        foreach (var e in fired)
        {
            // Checked before each event, since a receiver of the previous one may have destroyed
            // the node.
            if (!node.IsAlive)
                return;
            e.AnimationState = state;
            bool received = false;
            try
            {
                foreach (var component in node.GetComponents<Component>())
                {
                    // The call stands right of |=, which does not short-circuit, so later
                    // components still receive the event.
                    if (component.IsAlive)
                        received |= MessageMethods.InvokeWithAny(component, e.FunctionName, [e, e.StringParameter, e.FloatParameter, e.IntParameter]);
                }
            }
            finally
            {
                e.AnimationState = null;
            }
            if (!received && _warnedUnreceived.Add(e.FunctionName))
                Debug.LogWarning($"The event \"{e.FunctionName}\" at {e.Time} s of clip \"{state.Clip.Name}\" on \"{node.Name}\" has no receiver: add a component with a method of that name.");
        }
    }
}
