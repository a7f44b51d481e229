using System.Collections;
using Vexal;
using Vexal.Lua;

namespace Vantor;

public sealed partial class ZelmorLoadingManager
{
    /// <summary>
    /// Fetches the text at <paramref name="url"/> for a script and calls <paramref name="callback"/> with
    /// (<paramref name="lt"/>, text), or (text) without a table. A failed fetch is logged and calls nothing.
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
                Debug.LogError("www 加载错误 url=>" + url + " www.error=>" + operation.Error);
                yield break;
            }
            var text = operation.Text;
            Debug.Log(url + " www.text=>" + text);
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
                Debug.LogError("数据异常 url " + url + "  text " + text);
                Debug.LogError("数据异常 " + e.Message);
            }
        }
        finally
        {
            callback?.Dispose();
        }
    }
}
