namespace Vantor;

/// <summary>Music and sound effects. Not registered by the start-up command; its operations come with the sound stage.</summary>
public sealed class ZelmorSoundManager : Manager;
