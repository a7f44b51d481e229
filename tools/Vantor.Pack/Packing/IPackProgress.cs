namespace Vantor.Pack;

/// <summary>Told how far a long step has come.</summary>
public interface IPackProgress
{
    /// <param name="step">What is being done ("scripts", "bundles", "zip" ...).</param>
    void Report(string step, int done, int total);

    /// <summary>The step is over.</summary>
    void Finish(string step);
}

/// <summary>Reports nothing.</summary>
public sealed class SilentProgress : IPackProgress
{
    public static readonly SilentProgress Instance = new();

    public void Report(string step, int done, int total)
    {
    }

    public void Finish(string step)
    {
    }
}
