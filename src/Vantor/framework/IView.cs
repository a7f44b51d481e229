namespace Vantor;

/// <summary>Receives the messages it registered for that have no command.</summary>
public interface IView
{
    void OnMessage(IMessage message);
}
