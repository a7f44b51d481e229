/*
 * Checks web requests served from local files and the thread on which a request completes. The
 * file tests write their content below Application.StreamingAssetsPath, send a request through
 * Fetch from WebTest, and compare status, data and headers with what they wrote. The last test
 * sends by hand instead, because it has to attach a Completed handler and start a waiting task
 * before frames run until the end.
 */
using System.Collections;
using System.Net;

namespace Vexal.Tests.Web;

public sealed class LocalFileAndMainThreadTests : WebTest
{
    /// <summary>
    /// An empty component; it only gives the completion test something on which to call StartTask.
    /// </summary>
    private sealed class Host : Behaviour;

    /// <summary>
    /// Creates missing folders and overwrites an existing file, so the theory cases can reuse a
    /// path.
    /// </summary>
    private string StreamingFile(string relative, byte[] content)
    {
        string path = Path.Combine(Application.StreamingAssetsPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    [Theory]
    [InlineData("file-url")]
    [InlineData("plain-path")]
    [InlineData("file-url-escaped")]
    public void Local_files_are_read_by_file_url_or_absolute_path(string form)
    {
        var content = BinaryPayload(200_000);
        // Only the plain path gets "#" and "%" in its name: in a URL they would start a fragment
        // or an escape, whereas a bare path must take them literally.
        string path = StreamingFile(form == "plain-path" ? "Res/服务器 #1 100%.bin" : "Res/服务器 list.bin", content);
        string url = form switch
        {
            "file-url" => "file://" + path,
            "file-url-escaped" => new Uri(path).AbsoluteUri,
            _ => path,
        };
        using var request = WebRequest.Get(url);
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.Success, operation.Result);
        Assert.Equal(200, operation.ResponseCode);
        Assert.Equal(content, operation.Data);
        Assert.Equal(content.Length, operation.DownloadedBytes);
        Assert.Equal(content.Length.ToString(), operation.GetResponseHeader("Content-Length"));
    }

    [Fact]
    public void A_missing_local_file_is_a_connection_error_that_names_it()
    {
        // Nothing writes absent.png. The expected error quotes the path, not the file URL that was
        // requested.
        string path = Path.Combine(Application.StreamingAssetsPath, "Res", "absent.png");
        using var request = WebRequest.Get("file://" + path);
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, operation.Result);
        Assert.Equal($"Cannot open local file \"{path}\": it does not exist.", operation.Error);
        Assert.Equal(0, operation.ResponseCode);
    }

    [Fact]
    public void A_png_file_downloads_as_a_texture()
    {
        var source = new Texture2D(3, 2);
        // Pixel (2, 1) is the last column and row of the 3×2 image, so a picture flipped on either
        // axis would put the colour elsewhere and fail.
        source.SetPixel(2, 1, new Color32(10, 200, 30, 255));
        string path = StreamingFile("Res/LoadingBG.png", source.EncodeToPNG());
        using var request = WebRequest.Get("file://" + path);
        var handler = new DownloadHandlerTexture();
        request.DownloadHandler = handler;
        var operation = Fetch(request);

        Assert.Equal(WebRequestResult.Success, operation.Result);
        var texture = Assert.IsType<Texture2D>(handler.Texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(10, 200, 30, 255), texture.GetPixel(2, 1));
    }

    [Fact]
    public void Completion_runs_on_the_main_thread_and_a_task_waiting_on_it_resumes_after_it()
    {
        using var server = new LoopbackHttpServer(async (context, _) =>
        {
            await Task.Delay(50);
            context.Response.StatusCode = (int)HttpStatusCode.OK;
        });
        using var request = WebRequest.Get(server.BaseUrl);
        var operation = request.Send();
        // Stays null if the handler never runs, which makes Assert.True fail just as false would.
        bool? completedOnMain = null;
        long completedFrame = -1, resumedFrame = -1;
        bool doneAtResume = false;
        operation.Completed += _ =>
        {
            completedOnMain = Engine.Current!.IsMainThread;
            completedFrame = Time.FrameCount;
        };
        IEnumerator Wait()
        {
            yield return operation;
            doneAtResume = operation.IsDone;
            resumedFrame = Time.FrameCount;
        }
        new Scenode("host").AddComponent<Host>().StartTask(Wait());

        RunUntil(() => resumedFrame >= 0);
        Assert.True(completedOnMain);
        Assert.True(doneAtResume);
        Assert.Equal(WebRequestResult.Success, operation.Result);
        // The task may resume in the frame of completion or the one after: completion in frame 7
        // allows 7 or 8, but not 6.
        Assert.InRange(resumedFrame, completedFrame, completedFrame + 1);
    }
}
