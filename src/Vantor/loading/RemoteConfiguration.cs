using System.Globalization;
using System.Text.Json;

namespace Vantor;

/// <summary>
/// The remote configuration document: a JSON object whose "code" must read "200", with the server
/// addresses in "data" and the version numbers in "data"."Version". Applying it fills <see cref="AppConst"/>
/// field by field, so a failure part-way leaves the fields before it assigned.
/// </summary>
internal static class RemoteConfiguration
{
    public const string InvalidJson = "接口数据返回错误 Json 异常";

    /// <summary>Largest document read: the configuration is a few hundred bytes, so anything near this is no configuration.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Applies the document; null on success, otherwise the error to log (and retry with).</summary>
    public static string? Apply(string body)
    {
        if (body.Length > MaxBytes)
            return InvalidJson + ": the document has " + body.Length + " characters, more than the " + MaxBytes + " a configuration may have";
        JsonDocument? document;
        try
        {
            document = string.IsNullOrWhiteSpace(body) ? null : JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            return InvalidJson + ": " + e.Message;
        }
        using (document)
        {
            if (document is not { RootElement: { ValueKind: JsonValueKind.Object } root } || !root.EnumerateObject().Any())
                return InvalidJson;
            var code = TextForm(root, "code");
            if (code != "200")
                return "游戏配置加载失败 获取信息异常 code:" + LogExcerpt.Of(code) + " msg:" + LogExcerpt.Of(TextForm(root, "msg"));
            try
            {
                AssignFields(root);
                return null;
            }
            catch (FormatException e)
            {
                return "游戏配置加载失败 获取信息异常: " + e.Message;
            }
        }
    }

    /// <exception cref="FormatException">"data" or "Version" is missing or no object, or a value does not convert.</exception>
    private static void AssignFields(JsonElement root)
    {
        var data = RequireObject(root, "data", "\"data\"");
        AppConst.HTTP_URL = TextForm(data, "APIServer");
        AppConst.HTTPWebServerURL = TextForm(data, "WebServer");
        AppConst.UpdateURL = TextForm(data, "UpdateServer");
        AppConst.ServiceURL = TextForm(data, "ServiceSystem");
        var version = RequireObject(data, "Version", "\"data\".\"Version\"");
        AppConst.ApkDownloadUrl = TextForm(version, "apkDownloadUrl");
        AppConst.ServerVersionCode = Integer(version, "apkVersion");
        AppConst.NeedUpdate = Boolean(version, "appUpdate");
        AppConst.HallResVersionCode = Integer(version, "resourceVersion");
    }

    private static JsonElement RequireObject(JsonElement parent, string key, string where)
    {
        if (!parent.TryGetProperty(key, out var value))
            throw new FormatException(where + " is missing");
        if (value.ValueKind != JsonValueKind.Object)
            throw new FormatException(where + " is " + Describe(value) + ", not an object");
        return value;
    }

    /// <summary>The value's text form: a text as it is, a number as written, True or False; "" for a missing key or null.</summary>
    public static string TextForm(JsonElement parent, string key)
    {
        if (!parent.TryGetProperty(key, out var value))
            return "";
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.True => bool.TrueString,
            JsonValueKind.False => bool.FalseString,
            JsonValueKind.Null => "",
            _ => value.GetRawText(),
        };
    }

    /// <summary>A whole JSON number or decimal text within 32 bits; 0 for a missing key or null.</summary>
    public static int Integer(JsonElement parent, string key)
    {
        if (!parent.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out int whole))
                return whole;
            if (value.TryGetDouble(out double number) && number == Math.Floor(number) && number is >= int.MinValue and <= int.MaxValue)
                return (int)number;
        }
        else if (value.ValueKind == JsonValueKind.String
            && int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return parsed;
        }
        throw new FormatException("\"" + key + "\" is " + Describe(value) + ", not a 32-bit integer");
    }

    /// <summary>JSON true or false, the texts true or false in any letter case, or a number (non-zero is true); false for a missing key or null.</summary>
    public static bool Boolean(JsonElement parent, string key)
    {
        if (!parent.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            return false;
        switch (value.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                return value.GetDouble() != 0;
            case JsonValueKind.String when bool.TryParse(value.GetString(), out bool flag):
                return flag;
        }
        throw new FormatException("\"" + key + "\" is " + Describe(value) + ", not a boolean");
    }

    private static string Describe(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
