using System.Collections;
using System.Text;
using Vexal;

namespace Vantor;

/// <summary>
/// Runs the scripts' web requests as frame-stepped tasks and hands the results to Lua functions:
/// JSON requests with a login token, and image downloads.
/// </summary>
public sealed class HttpClient : Singleton<HttpClient>
{
    /// <summary>Tasks started one at a time by the per-frame step.</summary>
    [NonSerializedState]
    public Queue<IEnumerator> HttpRequstQueue = new();

    /// <summary>False while a task started from the queue runs.</summary>
    [NonSerializedState]
    public bool CanRequestMsg = true;

    [NonSerializedState]
    public FrameTask? CurrentReqCor;

    public void StartWebGetRequestWithToken(string url, string token, string dataJson, Action<string>? callBack) =>
        StartTask(SendWebRequestWithToken(url, token, dataJson, callBack, HttpMethods.Get));

    public void StartWebPutRequestWithToken(string url, string token, string dataJson, Action<string>? callBack) =>
        StartTask(SendWebRequestWithToken(url, token, dataJson, callBack, HttpMethods.Put));

    public void StartWebPostRequestWithToken(string url, string token, string dataJson, Action<string>? callBack) =>
        StartTask(SendWebRequestWithToken(url, token, dataJson, callBack, HttpMethods.Post));

    /// <summary>
    /// A task that sends a JSON request (the body whatever the method, when <paramref name="dataJson"/>
    /// is not empty) and passes the response text to <paramref name="callBack"/> when a response came,
    /// whatever its status. Other end states call nothing.
    /// </summary>
    public IEnumerator SendWebRequestWithToken(string url, string token, string dataJson, Action<string>? callBack, HttpMethods action)
    {
        try
        {
            var request = new HttpRequest(new Uri(url), action, OnRequestFinished);
            if (!string.IsNullOrEmpty(dataJson))
                request.RawData = Encoding.UTF8.GetBytes(dataJson);
            SetJsonHeaders(request);
            if (!string.IsNullOrEmpty(token))
                request.SetHeader("Token", token);
            request.Send();
            while (!request.IsDone)
                yield return null;
            if (request.State == HttpRequestStates.Finished)
                callBack?.Invoke(request.Response!.DataAsText);
        }
        finally
        {
            CanRequestMsg = true;
        }
    }

    /// <summary>A task that downloads an image and passes the texture, or null when the request did not finish or the data is no image, to <paramref name="callBack"/> (always once).</summary>
    public IEnumerator GetWebTexture(string imgUrl, Action<Texture2D?> callBack)
    {
        var request = new HttpRequest(new Uri(imgUrl), HttpMethods.Get, OnRequestFinished);
        SetJsonHeaders(request);
        request.Send();
        while (!request.IsDone)
            yield return null;
        Texture2D? texture = null;
        if (request.State == HttpRequestStates.Finished)
        {
            texture = new Texture2D(1, 1);
            if (!texture.LoadImage(request.Response!.Data))
            {
                Destroy(texture);
                texture = null;
            }
        }
        callBack(texture);
    }

    public void ClearReqQueue() => HttpRequstQueue = new Queue<IEnumerator>();

    /// <summary>The completion observer of every request: one log line per end state. The response body is not logged and the URL's secret parameters are masked (they may carry tokens).</summary>
    public void OnRequestFinished(HttpRequest request, HttpResponse? response)
    {
        switch (request.State)
        {
            case HttpRequestStates.Finished:
                Debug.Log("Request Finished Successfully!\n" + LogText.Url(request.Uri.OriginalString) + "\n" + $"status {response?.StatusCode}, {response?.Data.Length ?? 0} bytes");
                break;
            case HttpRequestStates.Error:
                Debug.LogError("Request Finished with Error! " + (request.Exception is { } e ? e.Message + "\n" + e.StackTrace : "No Exception"));
                break;
            case HttpRequestStates.Aborted:
                Debug.LogWarning("Request Aborted!");
                break;
            case HttpRequestStates.ConnectionTimedOut:
                Debug.LogError("Connection Timed Out!");
                break;
            case HttpRequestStates.TimedOut:
                Debug.LogError("Processing the request Timed Out!");
                break;
        }
    }

    protected override void Update()
    {
        if (HttpRequstQueue.Count == 0 || !CanRequestMsg)
            return;
        try
        {
            var task = HttpRequstQueue.Dequeue();
            if (CurrentReqCor is not null)
                StopTask(CurrentReqCor);
            // Cleared before the start: a task that ends at once sets it back.
            CanRequestMsg = false;
            CurrentReqCor = StartTask(task);
        }
        catch (Exception e)
        {
            Debug.LogError("HttpClient 请求错误 " + e.Message);
        }
    }

    protected override void OnApplicationQuit() => ClearReqQueue();

    private static void SetJsonHeaders(HttpRequest request)
    {
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("Charset", "utf-8");
    }
}
