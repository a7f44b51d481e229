using System.Text;

namespace Vexal;

/// <summary>
/// Takes in a response body. The request calls, on a thread-pool thread: <see cref="Begin(long?)"/>, then
/// <see cref="ReceiveAsync"/> for each chunk as it arrives, then <see cref="CompleteContentAsync"/> once
/// the last byte is in; or <see cref="Discard"/> when the transfer fails at any point. Only responses
/// with a status below 400 reach the handler: the request keeps an error body in memory itself.
/// A handler serves one request.
/// </summary>
public abstract class DownloadHandler
{
    private int _claimed;

    /// <summary>The body in memory once the request is done; empty for handlers that keep none.</summary>
    public virtual byte[] Data => [];

    /// <summary><see cref="Data"/> as UTF-8 text (a leading byte-order mark dropped).</summary>
    public virtual string Text => DecodeText(Data);

    /// <summary>
    /// Called before the first chunk with the response's status and headers (names case-insensitive) and the
    /// announced body length; by default passes the length on to <see cref="Begin(long?)"/>.
    /// </summary>
    protected internal virtual void Begin(long statusCode, IReadOnlyDictionary<string, string> headers, long? expectedLength) => Begin(expectedLength);

    /// <summary>Called before the first chunk, with the announced body length when there is one.</summary>
    protected internal virtual void Begin(long? expectedLength)
    {
    }

    protected internal abstract ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellation);

    /// <summary>
    /// The "data complete" step, still off the main thread: decode, parse or move the received data here.
    /// Throwing ends the request with <see cref="WebRequestResult.DataProcessingError"/> and the exception's message.
    /// </summary>
    protected internal virtual ValueTask CompleteContentAsync(CancellationToken cancellation) => ValueTask.CompletedTask;

    /// <summary>Drops what was received after a failure (also when <see cref="Begin(long?)"/> never ran).</summary>
    protected internal virtual void Discard()
    {
    }

    protected static string DecodeText(byte[] data) =>
        data.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(data, 3, data.Length - 3) : Encoding.UTF8.GetString(data);

    internal void Claim()
    {
        if (Interlocked.Exchange(ref _claimed, 1) != 0)
            throw new InvalidOperationException($"This {GetType().Name} already served a request; give each request its own download handler.");
    }
}
