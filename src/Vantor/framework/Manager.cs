namespace Vantor;

/// <summary>Base of the shell's managers, the components the facade registers on "GameManager".</summary>
public abstract class Manager : Base;
