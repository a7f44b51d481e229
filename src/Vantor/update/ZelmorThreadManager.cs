namespace Vantor;

/// <summary>The download and unpack worker. Not registered by the start-up command; its operations come with the worker stage.</summary>
public sealed class ZelmorThreadManager : Manager;
