/*
 * Runs Lua scripts against a loaded scene, to check that they can drive the loading screen, fetch
 * text over HTTP and act as button handlers. StartScripts brings the scene up and hands over the
 * Lua state; a script then leaves its results in Lua globals, which the C# side reads back after
 * running frames. Loopback servers give the answers, and the captured log shows what is reported
 * about fetches and script faults.
 */
using Vexal;

namespace Vantor.Tests.loading;

public sealed class ScriptsDrivingTheLoadingScreenTests : LoadingTest
{
    /// <summary>
    /// The list must be written before the scene loads, since start-up reads it. Having no Url
    /// entries, it ends discovery there, so no configuration request disturbs the screen or the log
    /// while a script runs.
    /// </summary>
    private Vexal.Lua.LuaState StartScripts()
    {
        WriteServerListText("<Config/>");
        LoadScene();
        RunFrames(1);
        return AppFacade.Instance.GetManager<ZelmorLuaManager>(ManagerName.Lua)!.Lua!;
    }

    [Fact]
    public void Scripts_reach_the_screen_and_its_texts_and_get_fetched_text_with_their_table()
    {
        using var server = LoopbackServer.Answering(200, "hello from the server");
        var lua = StartScripts();
        // With a table as second argument the callback gets the table and then the text; with nil
        // it gets the text alone. The second callback stores its text before it raises the error,
        // so the fault can be told from a missing call. The third address refuses the connection.
        lua.DoString($$"""
            local loading = Vantor.ZelmorLoadingManager.Instance
            local language = Vantor.ZelmorLanguageManager.Instance
            loading:ShowMsgTips(language:GetLanguageByKey("NetworkError"), 3)
            loading:ShowLoading(true, Vantor.LoadingProgressType.Update)
            panel = { name = "hall" }
            loading:LoadWWWText("{{server.BaseUrl}}/notice.txt", panel, function(t, text) got = t.name .. ": " .. text end)
            loading:LoadWWWText("{{server.BaseUrl}}/plain.txt", nil, function(text) plain = text; error("script fault") end)
            loading:LoadWWWText("{{LoopbackPorts.RefusingUrl()}}/x", nil, function() called = true end)
            shaped = Vantor.UIPersianUtils.ToALBPersian("تأكيد")
            """);

        // The three fetches may end in any order, so each has its own condition. The failed one
        // must have ended too, or the check that "called" is nil would prove nothing.
        RunUntil(() => lua.GetGlobal("got") is not null && lua.GetGlobal("plain") is not null && Log.Any(l => l.StartsWith("www 加载错误")), "the fetches end");

        Assert.Equal("hall: hello from the server", lua.GetGlobal("got"));
        Assert.Contains($"{server.BaseUrl}/notice.txt www.text=>hello from the server", Log);
        // A faulting callback gives two error entries: this one with the address and the text, and
        // another with the script's message.
        Assert.Contains($"数据异常 url {server.BaseUrl}/plain.txt  text hello from the server", LogOf(LogType.Error));
        Assert.Contains(LogOf(LogType.Error), l => l.StartsWith("数据异常 ") && l.Contains("script fault"));
        Assert.Null(lua.GetGlobal("called"));
        Assert.Equal(LoadingProgressType.Update, Loading.progressType);
        Assert.True(Loading.SystemTipsUI!.ActiveSelf);
        // The expected text comes from the same C# function, so this checks the call from Lua and
        // not the shaping itself.
        Assert.Equal(UIPersianUtils.ToALBPersian("تأكيد"), lua.GetGlobal("shaped"));
    }

    [Fact]
    public void Fetched_text_reaches_the_script_whole_but_the_log_gets_only_its_start_and_no_tokens()
    {
        // Adds up to 5035 characters: 33 before the run of n, 5000 of them and 2 after.
        var body = "{\"token\":\"BODY-SECRET\",\"notice\":\"" + new string('n', 5000) + "\"}";
        using var server = LoopbackServer.Answering(200, body);
        var lua = StartScripts();
        // The callback faults on purpose, because the error entry also carries the address and the
        // text and must mask and shorten them as well.
        lua.DoString($$"""
            loading = Vantor.ZelmorLoadingManager.Instance
            loading:LoadWWWText("{{server.BaseUrl}}/notice.txt?uid=7&token=URL-SECRET", nil, function(text) got = text; error("script fault") end)
            """);

        RunUntil(() => lua.GetGlobal("got") is not null && Log.Any(l => l.StartsWith("数据异常 url")), "the fetch ends");

        Assert.Equal(body, lua.GetGlobal("got"));
        // Both tokens contain SECRET, so one search covers the query string and the body.
        Assert.DoesNotContain(Log, l => l.Contains("SECRET", StringComparison.Ordinal));
        var fetched = Assert.Single(Log, l => l.Contains(" www.text=>", StringComparison.Ordinal));
        Assert.StartsWith($"{server.BaseUrl}/notice.txt?uid=7&token={LogText.Mask} www.text=>{{\"token\":\"{LogText.Mask}\",\"notice\":\"nnn", fetched);
        // The count is the length of the body as received, before masking and cutting.
        Assert.EndsWith($"… ({body.Length} characters)", fetched);
        Assert.All(Log.Where(l => l.Contains("notice.txt", StringComparison.Ordinal)), l => Assert.True(l.Length < 500, l));
    }

    [Fact]
    public void Lua_functions_serve_as_the_boxes_actions()
    {
        var lua = StartScripts();
        lua.DoString("""
            Vantor.ZelmorLoadingManager.Instance:ShowSystemBox("retry?", function() answer = "ok" end, function() answer = "cancel" end)
            """);
        var cancel = Child(Loading.SystemBoxUI, "Grid/Button_Cancel");

        // Calls the listener's handler directly with the button as its argument; this runs the
        // second Lua function and also closes the box.
        cancel.GetComponent<Vexal.UI.UIEventListener>()!.onClick!(cancel);

        Assert.Equal("cancel", lua.GetGlobal("answer"));
        Assert.False(Loading.SystemBoxUI!.ActiveSelf);
    }

    [Fact]
    public void InitSystemBox_gives_the_box_one_script_binding_whose_Awake_reaches_the_table_named_after_it()
    {
        var lua = StartScripts();
        var box = Loading.SystemBoxUI!;
        // The table must exist under the box's name before InitSystemBox, because Awake looks it
        // up by that name. The counter tells one call from two.
        lua.DoString($"{box.Name} = {{ Awake = function(go) awoken = (awoken or 0) + 1 awokenBy = go.Name end }}");

        // The second call must neither add another LuaBehaviour nor run Awake again.
        Loading.InitSystemBox();
        Loading.InitSystemBox();

        Assert.Single(box.GetComponents<LuaBehaviour>());
        Assert.False(box.ActiveSelf);
        // Lua numbers come back as doubles, so the expected value must be 1.0; a boxed int 1 would
        // not be equal.
        Assert.Equal(1.0, lua.GetGlobal("awoken"));
        Assert.Equal(box.Name, lua.GetGlobal("awokenBy"));
    }
}
