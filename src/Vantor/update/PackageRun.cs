using Vexal;

namespace Vantor;

/// <summary>
/// One piece of update work on a package (a manifest sync or a zip download) and the requests and
/// background work it has in flight. Once it failed or a newer run of the package took over, it is over: its requests are aborted,
/// what they still deliver is ignored, and it posts nothing more.
/// </summary>
internal sealed class PackageRun
{
    private readonly List<WebRequest> _requests = [];
    private Task? _background;

    public bool Superseded { get; private set; }

    public bool Failed { get; private set; }

    public bool Over => Superseded || Failed;

    /// <summary>True while a request or the background work of the run has not ended; an aborted request ends on the main thread soon after.</summary>
    public bool HasWorkInFlight
    {
        get
        {
            _requests.RemoveAll(r => r.Operation is { IsDone: true });
            return _requests.Count > 0 || _background is { IsCompleted: false };
        }
    }

    /// <summary>Keeps work the run does off the main thread, so that a run taking over waits for it.</summary>
    public Task<T> Track<T>(Task<T> background)
    {
        _background = background;
        return background;
    }

    /// <summary>Keeps a sent request, so that it is aborted when the run ends early.</summary>
    public void Track(WebRequest request)
    {
        _requests.RemoveAll(r => r.Operation is { IsDone: true });
        _requests.Add(request);
    }

    public void Fail()
    {
        Failed = true;
        AbortAll();
    }

    public void Supersede()
    {
        Superseded = true;
        AbortAll();
    }

    private void AbortAll()
    {
        foreach (var request in _requests)
            request.Abort();
    }
}
