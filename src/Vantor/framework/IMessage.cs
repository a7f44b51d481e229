namespace Vantor;

/// <summary>What the facade hands to a command or a view: a name, an optional body and an optional type.</summary>
public interface IMessage
{
    string Name { get; }

    object? Body { get; set; }

    string? Type { get; set; }

    string ToString();
}
