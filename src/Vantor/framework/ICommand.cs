namespace Vantor;

/// <summary>Work run for a message name; a new object is made for every message.</summary>
public interface ICommand
{
    void Execute(IMessage message);
}
