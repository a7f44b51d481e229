/*
 * Sends a multipart form and a request for a missing page from a Lua coroutine to a local echo
 * server, and checks both answers. The coroutine stops at each Yield until its request is over and
 * sets the global done last. RunUntilSet keeps running frames until that global appears, so the C#
 * side needs no other signal.
 */
using System.Net;
using System.Text;

namespace Vexal.Lua.Tests.Facilities;

/// <summary>Web requests from a script against a real HTTP server on 127.0.0.1, waited on with Yield.</summary>
public sealed class WebTests : ScriptFixture
{
    private readonly EchoServer _server = new();

    /// <summary>Answers each request with its method, content type and body, and echoes the X-Test header.</summary>
    private sealed class EchoServer : LoopbackListener
    {
        public string Url => Root + "/";

        protected override async Task Answer(HttpListenerContext context)
        {
            // Latin-1 maps each byte to one character, so the binary part of the form survives
            // being read as text.
            using var reader = new StreamReader(context.Request.InputStream, Encoding.Latin1);
            var body = await reader.ReadToEndAsync();
            var answer = Encoding.UTF8.GetBytes($"{context.Request.HttpMethod}|{context.Request.ContentType}|{body}");
            // Status and header are set before the body is written, because they are sent ahead of
            // it. Only the path /missing gets 404.
            context.Response.StatusCode = context.Request.Url!.AbsolutePath == "/missing" ? 404 : 200;
            context.Response.AddHeader("X-Echo", context.Request.Headers["X-Test"] ?? "");
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
    }

    [Fact]
    public void A_script_posts_a_form_and_waits_for_the_answer()
    {
        Lua.SetGlobal("url", _server.Url);
        // DoString returns while the coroutine is still waiting, so done is nil at first. Lua
        // reads \1\2\3 as three bytes with the values 1, 2 and 3, which the echoed text must
        // contain.
        Lua.DoString("""
            StartCoroutine(function()
              local form = Vexal.MultipartForm()
              form:AddField("user", "ann")
              form:AddBinaryData("file", "\1\2\3", "a.bin")
              local request = Vexal.WebRequest.Post(url .. "upload", form)
              request:SetRequestHeader("X-Test", "yes")
              local op = request:Send()
              Yield(op)
              local missing = Vexal.WebRequest.Get(url .. "missing"):Send()
              Yield(missing)
              done = {
                code = op.ResponseCode, text = op.Text, echo = op:GetResponseHeader("X-Echo"),
                ok = op.Result == Vexal.WebRequestResult.Success, isDone = op.IsDone,
                missingCode = missing.ResponseCode, missingFailed = missing.Result ~= Vexal.WebRequestResult.Success,
              }
            end)
            """);
        var done = RunUntilSet("done");
        Assert.Equal(200.0, done["code"]);
        Assert.Equal("yes", done["echo"]);
        Assert.Equal(true, done["ok"]);
        Assert.Equal(true, done["isDone"]);
        var text = (string)done["text"]!;
        Assert.StartsWith("POST|multipart/form-data", text);
        Assert.Contains("name=\"user\"", text);
        Assert.Contains("ann", text);
        Assert.Contains("filename=\"a.bin\"", text);
        Assert.Contains("\u0001\u0002\u0003", text);
        // A 404 still completes the operation and gives a response code, but its Result is not
        // Success.
        Assert.Equal(404.0, done["missingCode"]);
        Assert.Equal(true, done["missingFailed"]);
    }

    public override void Dispose()
    {
        // The server belongs to this class and is closed before the engine that sent the requests.
        _server.Dispose();
        base.Dispose();
    }
}
