/*
 * Moves one request's data from a local file or the shared HTTP client into a download handler.
 * RunAsync picks the source from the URL and turns the outcome into a result and text, which
 * WebRequest posts to the main thread. Both sources first publish status and headers on the
 * operation, then use CopyBodyAsync, which takes the handler through Begin, ReceiveAsync for each
 * chunk and CompleteContentAsync, or Discard on failure. Two private exceptions carry failures up
 * to RunAsync: one for handler faults, one for messages already worded for the caller.
 */
using System.Buffers;

namespace Vexal;

/// <summary>
/// The I/O of one request, on the thread pool. Failures become a result and an error text; an
/// exception leaves only when the transfer was cancelled (abort or time-out).
/// </summary>
internal static class WebTransfer
{
    /// <summary>
    /// Upper bound of one read and so of one handler call: a 150 KB body takes at least three.
    /// </summary>
    private const int ChunkSize = 64 * 1024;

    public static async Task<(WebRequestResult, string?)> RunAsync(WebRequest request, WebRequestOperation operation, CancellationToken cancellation)
    {
        try
        {
            // A plain path is taken as it is: as a URL, "#" or "%" in it would change its meaning.
            var uri = Path.IsPathFullyQualified(request.Url) ? null : ParseUrl(request.Url);
            if (uri is null || uri.IsFile)
                await ReadLocalFileAsync(request, operation, uri?.LocalPath ?? Path.GetFullPath(request.Url), cancellation);
            else
                await SendHttpAsync(request, operation, uri, cancellation);
            // An error status has had its body copied by now, unless the method was HEAD. TrimEnd
            // drops the space left by an empty reason phrase, giving "HTTP 404".
            return operation.ResponseCode >= 400
                ? (WebRequestResult.ProtocolError, $"HTTP {operation.ResponseCode} {operation.ReasonPhrase}".TrimEnd())
                : (WebRequestResult.Success, null);
        }
        catch (Exception) when (cancellation.IsCancellationRequested)
        {
            // This case stands first because a cancelled transfer can surface as nearly any
            // exception, an IOException included; WebRequest then supplies the abort reason or
            // time-out text.
            throw;
        }
        catch (DownloadDataException e)
        {
            return (WebRequestResult.DataProcessingError, e.Message);
        }
        catch (WebConnectException e)
        {
            return (WebRequestResult.ConnectionError, e.Message);
        }
        catch (HttpRequestException e)
        {
            return (WebRequestResult.ConnectionError, Describe(e.HttpRequestError, e));
        }
        catch (HttpIOException e)
        {
            // HttpIOException is itself an IOException, so it is caught ahead of the general case
            // to keep its error kind for Describe.
            return (WebRequestResult.ConnectionError, Describe(e.HttpRequestError, e));
        }
        catch (IOException e)
        {
            return (WebRequestResult.ConnectionError, $"Connection lost while receiving the response: {e.Message}");
        }
        catch (OperationCanceledException)
        {
            // Not the transfer's own token: a time-out inside the HTTP stack.
            return (WebRequestResult.ConnectionError, $"Cannot connect to destination host {request.Url}: connection timed out");
        }
    }

    private static Uri ParseUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
            throw new WebConnectException($"Malformed URL \"{url}\": use an absolute http, https or file URL, or an absolute path.");
        if (uri.IsFile && !string.IsNullOrEmpty(uri.Host))
            throw new WebConnectException($"Cannot open \"{url}\": file URLs must name a local file (file:///absolute/path).");
        return uri;
    }

    private static async Task SendHttpAsync(WebRequest request, WebRequestOperation operation, Uri uri, CancellationToken cancellation)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        if (request.UploadHandler is { } upload)
            message.Content = new UploadContent(upload, operation);
        foreach (var (name, value) in request.RequestHeaders)
        {
            // The request's header collection refuses content headers by returning false, which
            // sends them on to the body's collection below.
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // A body header (Content-Type, ...): it needs a body, empty when the request has none.
            message.Content ??= new ByteArrayContent([]);
            // UploadContent has already added the upload handler's Content-Type; without the
            // removal the caller's value would not replace it.
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        if (request.ConnectTimeoutSeconds > 0)
            message.Options.Set(SharedHttp.ConnectTimeout, TimeSpan.FromSeconds(request.ConnectTimeoutSeconds));

        using var watchdog = new ReadWatchdog(request.ReadTimeoutSeconds, cancellation);
        try
        {
            watchdog.Arm();
            // Returning at the headers lets the body be streamed chunk by chunk instead of being
            // buffered whole inside the client.
            using var response = await SharedHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                headers[name] = string.Join(", ", values);
            // Null when the server announced no length or the body is decompressed on the fly;
            // progress then stays 0 until done and the length check is skipped.
            long? length = response.Content.Headers.ContentLength;
            int code = (int)response.StatusCode;
            operation.ReceivedHeaders(code, headers, length, response.ReasonPhrase);
            // A HEAD response may announce a length yet carries no body, so copying it would fail
            // the length check with 0 bytes received.
            if (request.Method == "HEAD")
                return;
            // An error page must not end up in the caller's handler as if it were the requested
            // data.
            var sink = code >= 400 ? operation.KeepErrorBody() : request.DownloadHandler;
            await using var body = await response.Content.ReadAsStreamAsync(watchdog.Token);
            await CopyBodyAsync(body, sink, operation, code, headers, length, cancellation, watchdog);
        }
        catch (Exception) when (watchdog.Expired(cancellation))
        {
            // Reached only while the transfer's own token is not cancelled, so an abort or overall
            // time-out keeps its own message.
            throw new WebConnectException($"Request timeout: {uri.Authority} sent nothing for {watchdog.Seconds} s");
        }
    }

    private static async Task ReadLocalFileAsync(WebRequest request, WebRequestOperation operation, string path, CancellationToken cancellation)
    {
        if (request.Method is not ("GET" or "HEAD"))
            throw new WebConnectException($"Cannot {request.Method} local file \"{path}\": files can only be read (GET or HEAD).");
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // These two are IOExceptions as well, so they must be caught before the general case.
            throw new WebConnectException($"Cannot open local file \"{path}\": it does not exist.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WebConnectException($"Cannot open local file \"{path}\": {e.Message}");
        }
        await using (file)
        {
            long length = file.Length;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = length.ToString() };
            // Status 200 makes a file read end as Success in RunAsync; a file that cannot be
            // opened throws earlier and leaves the code at 0.
            operation.ReceivedHeaders(200, headers, length, "OK");
            if (request.Method == "GET")
                await CopyBodyAsync(file, request.DownloadHandler, operation, 200, headers, length, cancellation, watchdog: null);
        }
    }

    /// <exception cref="IOException">The body ended before its announced length.</exception>
    private static async Task CopyBodyAsync(Stream source, DownloadHandler sink, WebRequestOperation operation, long status, IReadOnlyDictionary<string, string> headers,
        long? length, CancellationToken cancellation, ReadWatchdog? watchdog)
    {
        // The pool may hand out a larger array, hence the explicit slices. The array is reused for
        // each read and returned at the end, so a handler must copy what it keeps.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            await InHandler(() =>
            {
                sink.Begin(status, headers, length);
                return ValueTask.CompletedTask;
            });
            long received = 0;
            int count;
            while (true)
            {
                // Each read gets the full limit anew: with 10 s, chunks arriving 9 s apart pass
                // however long the whole body takes.
                watchdog?.Arm();
                count = await source.ReadAsync(buffer.AsMemory(0, ChunkSize), watchdog?.Token ?? cancellation);
                watchdog?.Pause();
                if (count == 0)
                    break;
                // Awaited before the next read, which would otherwise overwrite the bytes the
                // handler is still using.
                await InHandler(() => sink.ReceiveAsync(buffer.AsMemory(0, count), cancellation));
                operation.AddDownloaded(count);
                received += count;
            }
            // 600 bytes of an announced 1000 throw here, before CompleteContentAsync, so a
            // truncated body is not completed; RunAsync reports it as a lost connection.
            if (length is { } announced && received != announced)
                throw new IOException($"the body ended after {received} of the {announced} bytes announced");
            await InHandler(() => sink.CompleteContentAsync(cancellation));
        }
        catch
        {
            // Runs for cancellation too, and also when Begin or CompleteContentAsync itself
            // failed.
            DiscardKeepingTheError(sink);
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A handler that fails while dropping its data must not replace the error that ended the transfer: it is logged.</summary>
    private static void DiscardKeepingTheError(DownloadHandler sink)
    {
        try
        {
            sink.Discard();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"{sink.GetType().Name} failed while dropping a failed transfer's data: {e.Message}");
        }
    }

    /// <summary>Runs a download-handler step, marking its failures as data errors rather than connection errors.</summary>
    private static async ValueTask InHandler(Func<ValueTask> step)
    {
        try
        {
            await step();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Without the wrapping, a handler's own IOException, such as a full disk, would be
            // reported as a lost connection. Cancellation passes unwrapped.
            throw new DownloadDataException(e.Message, e);
        }
    }

    private static string Describe(HttpRequestError kind, Exception e)
    {
        string what = kind switch
        {
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ConnectionError => "Cannot connect to destination host",
            HttpRequestError.SecureConnectionError => "Secure connection failed (the server's TLS certificate or handshake was rejected)",
            HttpRequestError.ResponseEnded => "The server closed the connection before the response was complete",
            HttpRequestError.InvalidResponse => "The server sent an invalid response",
            HttpRequestError.ProxyTunnelError => "Cannot connect through the proxy",
            _ => "Request failed",
        };
        // The outer messages tend to be generic; the innermost one names the cause, such as the
        // socket error.
        return $"{what}: {Innermost(e).Message}";
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null)
            e = e.InnerException;
        return e;
    }

    /// <summary>
    /// Derives from Exception directly, so the IOException and HttpRequestException cases cannot
    /// take it.
    /// </summary>
    private sealed class DownloadDataException(string message, Exception inner) : Exception(message, inner);

    private sealed class WebConnectException(string message) : Exception(message);
}
