using System.Collections;
using System.Globalization;
using Vexal;
using Vexal.UI;

namespace Vantor;

public static partial class Util
{
    private static string? s_keyURLEncrypt;

    /// <summary>The signing key of <see cref="urlUnLoginSignParam()"/>; the deployment's until a script sets another.</summary>
    public static string Key_URLEncrypt
    {
        get => s_keyURLEncrypt ??= NetworkSettings.KeyURLEncrypt(DeploymentSettings.Current);
        set => s_keyURLEncrypt = value;
    }

    /// <summary>Shows the image at <paramref name="url"/> in <paramref name="uiTexture"/>, sized to the picture.</summary>
    public static void SetWebTexture(UITexture? uiTexture, string url)
    {
        if (uiTexture == null)
        {
            Debug.LogWarning("SetWebTexture failed: the UI texture is missing (null or destroyed); nothing to show " + LogText.Url(url) + " in.");
            return;
        }
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogWarning("SetWebTexture failed: url is empty.");
            return;
        }
        var client = HttpClient.Instance!;
        client.StartTask(client.GetWebTexture(url, texture =>
        {
            if (uiTexture == null)
                return;
            if (texture == null)
            {
                Debug.LogWarning("SetWebTexture failed: " + LogText.Url(url));
                return;
            }
            uiTexture.MainTexture = texture;
            uiTexture.Width = texture.Width;
            uiTexture.Height = texture.Height;
        }));
    }

    /// <summary>
    /// A task that POSTs <paramref name="dataJson"/> with the engine's web requests and passes the
    /// response text to <paramref name="callBack"/>; a network error or error status calls nothing.
    /// The body is not logged (it may carry purchase tokens).
    /// </summary>
    public static IEnumerator PostFileByVexalWebRequest(string url, string dataJson, Action<string>? callBack)
    {
        Debug.LogError("url:" + LogText.Url(url) + ", datajson:" + $"({dataJson.Length} characters)");
        using var request = WebRequest.Post(url, dataJson, "application/json");
        var operation = request.Send();
        yield return operation;
        if (operation.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
            Debug.LogError("发起网络请求失败： 确认过闸接口:" + operation.Error);
        else
            callBack?.Invoke(operation.Text);
    }

    /// <summary>"time=" + the local time as yyyyMMddHHmmss + "&amp;sign=" + the upper-case MD5 of <see cref="Key_URLEncrypt"/> and that time.</summary>
    public static string urlUnLoginSignParam() => urlUnLoginSignParam(DateTime.Now);

    internal static string urlUnLoginSignParam(DateTime localNow)
    {
        var time = localNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        return "time=" + time + "&sign=" + MD5EncryptPassword(Key_URLEncrypt + time);
    }
}
