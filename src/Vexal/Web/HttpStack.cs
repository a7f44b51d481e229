namespace Vexal;

/// <summary>The process's HTTP stack, shared by every web request.</summary>
public static class HttpStack
{
    /// <summary>
    /// Builds the shared HTTP client and runs one request through it to a closed loopback port on a
    /// worker thread, so the first real request does not wait for the HTTP stack to be set up and compiled.
    /// </summary>
    public static void Prepare() => Task.Run(async () =>
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1:9/");
            using var response = await SharedHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, new CancellationTokenSource(TimeSpan.FromSeconds(2)).Token);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // Refused, as it should be: the stack is ready.
        }
    });
}
