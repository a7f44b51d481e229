using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Vantor.DevServer.Http;

/// <summary>
/// Every refused request gets the same JSON shape, {"code": status, "msg": reason}, which is also the
/// shape the app reads a failed remote configuration from, and one log line.
/// </summary>
internal sealed class HttpErrors(Action<string> log)
{
    /// <summary>Gives unreadable requests, unmatched routes and wrong methods the JSON error too; goes first in the pipeline.</summary>
    public void Install(IApplicationBuilder app)
    {
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                await WriteAsync(context, e.StatusCode, e.Message).ConfigureAwait(false);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // A fault of this server, not of the request: said as such, with what to look at.
                log($"http: {context.Request.Method} {context.Request.Path} failed inside the server: {e}");
                await WriteAsync(context, StatusCodes.Status500InternalServerError, $"the development server failed ({e.GetType().Name}: {e.Message}); its console shows the details").ConfigureAwait(false);
            }
        });
        app.UseStatusCodePages(status => WriteAsync(status.HttpContext, status.HttpContext.Response.StatusCode, Describe(status.HttpContext.Response.StatusCode)));
    }

    public IResult Refuse(HttpContext context, int status, string reason)
    {
        Log(context, status, reason);
        return Results.Json(new { code = status, msg = reason }, statusCode: status);
    }

    private Task WriteAsync(HttpContext context, int status, string reason)
    {
        Log(context, status, reason);
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { code = status, msg = reason });
    }

    private void Log(HttpContext context, int status, string reason) =>
        log($"http: {status} for {context.Request.Method} {context.Request.Path}: {reason}");

    private static string Describe(int status) => status switch
    {
        StatusCodes.Status404NotFound => "there is no endpoint or content file at this path (folders are not listed)",
        StatusCodes.Status405MethodNotAllowed => "this path does not take this method; see the development server README for the endpoints",
        _ => $"the request was refused with status {status}",
    };
}
