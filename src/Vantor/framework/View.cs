namespace Vantor;

/// <summary>A component that receives the messages it registered for; the plain view ignores them.</summary>
public abstract class View : Base, IView
{
    public virtual void OnMessage(IMessage message)
    {
    }
}
