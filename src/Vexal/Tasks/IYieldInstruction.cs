namespace Vexal;

/// <summary>Something a frame-stepped task can wait on; checked once per frame in the task phase.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
