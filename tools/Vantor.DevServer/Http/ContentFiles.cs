using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;

namespace Vantor.DevServer.Http;

/// <summary>
/// The content tree as vantor-pack writes it ("Android/..."), served as files with their length. The
/// file provider keeps every request inside the folder; hidden files, the packer's half-written
/// temporary files and folders are not served, and nothing is listed.
/// </summary>
internal static class ContentFiles
{
    private const string PackerTemporarySuffix = ".vantor-pack-tmp";

    public static void Serve(IApplicationBuilder app, string folder)
    {
        var files = new PhysicalFileProvider(folder, ExclusionFilters.Sensitive);
        app.Use((context, next) =>
        {
            if (context.Request.Path.Value?.EndsWith(PackerTemporarySuffix, StringComparison.Ordinal) != true)
                return next(context);
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
    }
}
