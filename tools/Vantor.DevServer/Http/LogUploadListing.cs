/*
 * Lets a person read in the browser the logs that devices have uploaded. Map registers two GET
 * routes: Page builds the HTML table from the folder's current contents, and each link in it leads
 * to File, which sends one log as plain text. Nothing is cached between requests, so a new upload
 * shows on the next load. A name that cannot be served is refused through the shared HttpErrors,
 * as JSON with a log line.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Vantor.DevServer.Http;

/// <summary>
/// The uploaded logs for support staff: GET /WS/Logs is a page listing them, newest first, with their
/// size and time; GET /WS/Logs/{name} shows one as text.
/// </summary>
internal sealed class LogUploadListing(string folder, HttpErrors errors)
{
    public const string Route = "/WS/Logs";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(Route, (Func<IResult>)Page);
        routes.MapGet(Route + "/{name}", (HttpContext context, string name) => File(context, name));
    }

    private IResult Page()
    {
        // Upload names start with the UTC time as yyyyMMdd-HHmmss-fff, so descending ordinal order
        // of names puts the newest first. The folder is made by the first upload; until then the
        // list is empty.
        var files = Directory.Exists(folder)
            ? new DirectoryInfo(folder).GetFiles("*.log").OrderByDescending(f => f.Name, StringComparer.Ordinal).ToList()
            : [];
        var page = new StringBuilder("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Uploaded logs</title></head><body>\n")
            .Append("<h1>Uploaded logs</h1>\n");
        if (files.Count == 0)
            page.Append("<p>No log has been uploaded yet.</p>\n");
        else
        {
            page.Append("<table>\n<tr><th>File</th><th>Bytes</th><th>Received (UTC)</th></tr>\n");
            foreach (var file in files)
            {
                var name = WebUtility.HtmlEncode(file.Name);
                page.Append(CultureInfo.InvariantCulture, $"<tr><td><a href=\"{Route}/{name}\">{name}</a></td><td>{file.Length}</td><td>{file.LastWriteTimeUtc:yyyy-MM-dd HH:mm:ss}</td></tr>\n");
            }
            page.Append("</table>\n");
        }
        page.Append("</body></html>\n");
        return Results.Content(page.ToString(), "text/html; charset=utf-8");
    }

    private IResult File(HttpContext context, string name)
    {
        var path = Path.Combine(folder, name);
        // A name with a directory part differs from its own GetFileName ("x/y.log" gives "y.log")
        // and gets the 404. System.IO.File is written in full because File here means this class's
        // method.
        if (name != Path.GetFileName(name) || !name.EndsWith(".log", StringComparison.Ordinal) || !System.IO.File.Exists(path))
            return errors.Refuse(context, StatusCodes.Status404NotFound, $"there is no uploaded log \"{name}\"; {Route} lists them");
        return Results.File(path, "text/plain; charset=utf-8");
    }
}
