using System.Collections;
using Vexal;
using Vexal.Lua;

namespace Vantor;

public sealed partial class ZelmorLoadingManager
{
    /// <summary>
    /// Fetches the text at <paramref name="url"/> for a script and calls <paramref name="callback"/> with
    /// (<paramref name="lt"/>, text), or (text) without a table. A failed fetch is logged and calls nothing.
    /// The log gets the URL with its secret parameters masked and only the start of the text.
    /// The callback handle is released afterwards. Runs as a routine of this component.
    /// </summary>
    public void LoadWWWText(string url, LuaTable? lt, LuaFunction? callback) => StartTask(FetchText(url, lt, callback));

    private static IEnumerator FetchText(string url, LuaTable? lt, LuaFunction? callback)
    {
        try
        {
            using var request = new WebRequest(url);
            var operation = request.Send();
            yield return operation;
            if (operation.Result != WebRequestResult.Success)
            {
                Debug.LogError("www 加载错误 url=>" + LogText.Url(url) + " www.error=>" + operation.Error);
                yield break;
            }
            var text = operation.Text;
            Debug.Log(LogText.Url(url) + " www.text=>" + LogText.Body(text));
            if (callback == null)
                yield break;
            try
            {
                if (lt != null)
                    callback.Call(lt, text);
                else
                    callback.Call(text);
            }
            catch (Exception e)
            {
                Debug.LogError("数据异常 url " + LogText.Url(url) + "  text " + LogText.Body(text));
                Debug.LogError("数据异常 " + e.Message);
            }
        }
        finally
        {
            callback?.Dispose();
        }
    }
}
