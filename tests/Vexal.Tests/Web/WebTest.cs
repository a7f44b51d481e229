namespace Vexal.Tests.Web;

public abstract class WebTest : EngineTest
{
    /// <summary>Sends the request and runs frames until it completes.</summary>
    protected WebRequestOperation Fetch(WebRequest request, double timeoutSeconds = 10)
    {
        var operation = request.Send();
        RunUntil(() => operation.IsDone, "the request completes", timeoutSeconds);
        return operation;
    }

    /// <summary>Bytes 0..255 repeated, with line breaks and dashes inside, to catch text handling of binary data.</summary>
    protected static byte[] BinaryPayload(int length) =>
        Enumerable.Range(0, length).Select(i => (byte)(i % 7 == 0 ? '\r' : i % 11 == 0 ? '-' : i)).ToArray();
}
