namespace Vexal.TestSupport;

/// <summary>Steps an engine in tests that wait on something real: other threads, sockets, the X server.</summary>
public static class Frames
{
    /// <summary>Runs frames, with a short real pause after each, until the condition holds.</summary>
    /// <param name="whatHappened">Gives more for the failure message: what the test saw meanwhile.</param>
    /// <exception cref="TimeoutException">The condition did not hold within the limit; the message says what did not happen.</exception>
    public static void RunUntil(Engine engine, Func<bool> condition, string what, double timeoutSeconds = 20, int pauseMilliseconds = 1, Func<string>? whatHappened = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Within {timeoutSeconds} s this did not happen: {what}." + (whatHappened?.Invoke() is { Length: > 0 } more ? "\n" + more : ""));
            engine.Frame();
            Thread.Sleep(pauseMilliseconds);
        }
    }
}
