using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace Vantor.DevServer.Http;

/// <summary>
/// POST /WS/LogInterface.ashx: a multipart form whose file part "logtext" holds one log file. The file
/// is kept under a name the server makes (the sent file name is ignored) and the answer is the text "true".
/// </summary>
internal sealed class LogUploadEndpoint(string folder, HttpErrors errors, Action<string> log)
{
    public const string Route = "/WS/LogInterface.ashx";
    public const string FieldName = "logtext";
    public const long MaxFileBytes = 8 << 20;

    public async Task<IResult> Accept(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, $"send the log as multipart/form-data with a file part \"{FieldName}\"");
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (InvalidDataException e)
        {
            return errors.Refuse(context, StatusCodes.Status400BadRequest, $"the multipart body cannot be read ({e.Message})");
        }
        if (form.Files.GetFile(FieldName) is not { } file)
            return errors.Refuse(context, StatusCodes.Status400BadRequest, $"the form has no file part \"{FieldName}\"");
        if (file.Length > MaxFileBytes)
            return errors.Refuse(context, StatusCodes.Status413PayloadTooLarge, $"the log file has {file.Length} bytes; send at most {MaxFileBytes}");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.log");
        await using (var target = File.Create(path))
            await file.CopyToAsync(target, context.RequestAborted).ConfigureAwait(false);
        log($"http: log upload of {file.Length} bytes kept as {path}");
        return Results.Text("true", "text/plain");
    }
}
