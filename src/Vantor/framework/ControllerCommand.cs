namespace Vantor;

/// <summary>Base of the shell's commands; the plain command does nothing.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message)
    {
    }
}
