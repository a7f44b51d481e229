using System.Globalization;
using Microsoft.AspNetCore.Http;
using Vantor.Pack;

namespace Vantor.DevServer.Http;

/// <summary>
/// GET /config/domain?pid=N&amp;xRand=M: the remote configuration document, naming this server as the
/// content, API and web server, with the hall version that is published (the settings' one when none is).
/// "pid" (the channel) must be a decimal number, "xRand" one when given.
/// </summary>
internal sealed class RemoteConfigEndpoint(RemoteConfigSettings settings, PublishedVersions published, HttpErrors errors, Func<string> baseUrl)
{
    public const string Route = "/config/domain";

    public IResult Answer(HttpContext context)
    {
        var query = context.Request.Query;
        if (!IsNumber(query["pid"]))
            return errors.Refuse(context, StatusCodes.Status400BadRequest, "give the channel as a decimal \"pid\" query value, e.g. /config/domain?pid=1&xRand=42");
        if (query.ContainsKey("xRand") && !IsNumber(query["xRand"]))
            return errors.Refuse(context, StatusCodes.Status400BadRequest, "give \"xRand\" as a decimal number or leave it out");
        var root = baseUrl();
        var document = new RemoteConfig
        {
            UpdateServer = root,
            ApiServer = root + AccountApi.Route,
            WebServer = root,
            ServiceSystem = settings.ServiceSystem,
            ApkDownloadUrl = settings.ApkDownloadUrl,
            ApkVersion = settings.ApkVersion,
            AppUpdate = settings.AppUpdate,
            ResourceVersion = published.Hall(settings.HallTheme) ?? settings.ResourceVersion,
        };
        return Results.Text(document.ToJson(), "application/json");
    }

    private static bool IsNumber(Microsoft.Extensions.Primitives.StringValues values) =>
        values.Count == 1 && long.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
