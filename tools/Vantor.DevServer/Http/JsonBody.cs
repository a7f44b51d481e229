using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vantor.DevServer.Http;

/// <summary>Reads a JSON request body into the type asked for; null and the reason when it is not one.</summary>
internal static class JsonBody
{
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    public static async Task<(T? Value, string? Problem)> ReadAsync<T>(HttpContext context) where T : class
    {
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(context.Request.Body, Options, context.RequestAborted).ConfigureAwait(false);
            return value is null ? (null, "send a JSON object as the body") : (value, null);
        }
        catch (JsonException e)
        {
            return (null, $"the body is not the expected JSON object ({e.Message})");
        }
    }
}
