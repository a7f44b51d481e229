namespace Vexal;

/// <summary>Objects waiting to be destroyed at the end of a frame, some after a delay in game time.</summary>
internal sealed class Destroyer
{
    private readonly List<(EngineObject Target, double NotBefore)> _pending = [];

    public void Schedule(EngineObject target, float delaySeconds) =>
        _pending.Add((target, delaySeconds > 0 ? Time.CurrentTime + delaySeconds : double.NegativeInfinity));

    public void DestroyDue()
    {
        if (_pending.Count == 0)
            return;
        double now = Time.CurrentTime;
        var due = _pending.Where(p => p.NotBefore <= now).ToArray();
        _pending.RemoveAll(p => p.NotBefore <= now);
        foreach (var (target, _) in due)
        {
            try
            {
                target.DestroyNow();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
