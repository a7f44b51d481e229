/*
 * Drives ZelmorLoadingManager through its scene objects and checks what a player would see:
 * header, background, progress bar, status line, tip and message box. Tests write the files they
 * need, load the fixture scene, set a progress mode and its inputs, then step frames, because the
 * bar and status line are refreshed by the frame update. Time is counted in frames of about 1/60
 * second. Work that depends on loading or the network is awaited with RunUntil instead of a fixed
 * number of frames.
 */
using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Tests.loading;

public sealed class LoadingScreenTests : LoadingTest
{
    /// <summary>
    /// The status text as displayed, after conversion; the modes put their figures in front of it.
    /// </summary>
    private static string Status => UIPersianUtils.ToALBPersian("جاري التحقق من التحديثات");

    private UILabel Label(string path) => Child(Loading.Scenode, path).GetComponent<UILabel>()!;

    private float Bar => Loading.LoadedProgress!.Value;

    [Theory]
    [InlineData("Quilmar_Tavrin", false)]
    [InlineData("OtherBuild", true)]
    public void Creation_hides_the_panel_and_shows_the_header_of_the_build(string project, bool topLayer)
    {
        // Written before the scene loads, because the header is already chosen when the component
        // is created.
        WriteResource("ProjectName", project);
        LoadScene(withMain: false);

        Assert.False(Loading.LoadingGroup!.ActiveSelf);
        Assert.Equal(topLayer, Loading.TopLayer!.ActiveSelf);
        Assert.Equal(!topLayer, Loading.LOGO!.ActiveSelf);
        Assert.Equal((Screen.Width, Screen.Height), (AppConst.ScreenWidth, AppConst.ScreenHeight));
        Assert.Equal(LoadingProgressType.None, Loading.progressType);
    }

    [Fact]
    public void The_start_step_shows_the_packaged_logo_at_its_size_and_the_shipped_background()
    {
        // The logo widget has no size in the fixture, so 64 by 24 can only come from this image.
        var logo = new Texture2D(64, 24);
        WriteFile("resources/Brand/LoginLogo.png", logo.EncodeToPNG());
        WriteFile("streaming/Res/LoadingBG.png", new Texture2D(32, 18).EncodeToPNG());
        LoadScene(withMain: false);

        // The background loads over several frames, and its log line signals that it is done.
        RunUntil(() => Logged("LoadingBG 加载成功!"), "the background loads");

        var widget = Child(Loading.LoadingGroup, "TopLayer/loog/logo").GetComponent<UITexture>()!;
        Assert.Equal((64, 24), (widget.Width, widget.Height));
        Assert.NotNull(widget.mainTexture);
        Assert.Contains("Loading_Group底包Logo加载成功", Log);
        // This is the width of the texture, 32 as in the shipped file; the widget itself is 1280
        // wide.
        Assert.Equal(32, Child(Loading.LoadingGroup, "BG").GetComponent<UITexture>()!.mainTexture!.Width);
    }

    [Fact]
    public void Missing_build_content_and_a_tip_without_its_tween_are_reported_by_their_texts()
    {
        // No logo or background file is written and the tween is left out, so all three reports
        // are provoked in one scene.
        LoadScene(withMain: false, withTween: false);
        RunUntil(() => Log.Any(l => l.StartsWith("LoadingBG加载失败! ")), "the missing background is reported");

        Assert.Contains("底包登录Logo加载失败: Resources/Brand/LoginLogo", LogOf(LogType.Error));
        Assert.Contains("SystemTipsUI 缺少tween组件!", LogOf(LogType.Error));
        Assert.Contains(LogOf(LogType.Warning), l => l.StartsWith("LoadingBG加载失败! "));

        // Without the tween the tip cannot slide, but it must still appear and raise no exception.
        Loading.ShowMsgTips("tip", 1);
        Assert.True(Loading.SystemTipsUI!.ActiveSelf);
        Assert.Empty(LogOf(LogType.Exception));
    }

    [Fact]
    public void Update_mode_shows_files_done_over_files_and_the_total_first_on_the_status_line()
    {
        LoadScene(withMain: false);
        // 3 of 10 files gives 0.3 on the bar and 270 of the 900 units of the track as fill width.
        // The status line puts the total first, hence "10/3 ".
        Loading.FileDownloadAllCount = 10;
        Loading.FileDownloadCount = 3;
        Loading.ShowLoading(true, LoadingProgressType.Update);
        RunFrames(1);

        Assert.True(Loading.LoadingGroup!.ActiveSelf);
        Assert.Equal(0.3f, Bar, 0.0001f);
        Assert.Equal("10/3 " + Status, Loading.Label1!.Text);
        Assert.Equal(270, Child(Loading.LoadingGroup, "Progress/Fill").GetComponent<UITexture>()!.width);

        Loading.ResetProgressValue();
        Assert.Equal(0, Bar);
        Loading.ShowLoading(false, LoadingProgressType.None);
        // With the mode back at None the new count is ignored; in update mode it would move the
        // bar to 0.9.
        Loading.FileDownloadCount = 9;
        RunFrames(1);
        Assert.False(Loading.LoadingGroup.ActiveSelf);
        Assert.Equal(0, Bar);
    }

    [Fact]
    public void Extract_mode_restarts_the_bar_every_half_second_and_shows_the_unpacking_message_without_changing_visibility()
    {
        LoadScene(withMain: false);
        // The panel is hidden at this point and remains so, although the bar and texts are updated
        // all the same.
        Loading.ShowExtract(false, LoadingProgressType.Extract);
        Assert.False(Loading.LoadingGroup!.ActiveSelf);
        RunFrames(15);

        // The bar follows elapsed seconds: 15 frames are about 0.25. After 31 frames it has passed
        // 0.5 and the message appears, and frame 32 starts again from near zero.
        Assert.InRange(Bar, 0.23f, 0.26f);
        Assert.Equal("", Loading.LabelExtract!.Text);
        Assert.Equal(Status, Loading.Label1!.Text);
        RunFrames(16);
        Assert.Equal(UIPersianUtils.ToALBPersianWithMeta("فك ضغط موارد اللعبة لك، لا يتم استهلاك أي حركة مرور في هذه العملية"), Loading.LabelExtract.Text);
        RunFrames(1);
        Assert.InRange(Bar, 0f, 0.02f);
        // One line is logged per frame: 15 + 16 + 1 = 32.
        Assert.Equal(32, Log.Count(l => l == "解压....................."));
    }

    [Theory]
    [InlineData(false, "1.50MB/1MB ")]
    [InlineData(true, "MB/1MB ")]
    public void Zip_download_mode_shows_megabytes_received_and_the_announced_size(bool chunked, string line)
    {
        // 1,572,864 bytes are 1.5 times 1,048,576, so the announced size reads 1.50MB while the
        // received part is cut to whole megabytes, 1MB. A chunked reply announces no length:
        // totalBytes is -1 and the figure before the first MB is empty.
        using var server = LoopbackServer.Serving(new byte[1_572_864], chunked);
        LoadScene(withMain: false);
        var request = new WebRequest(server.BaseUrl + "/Zips/res.zip");
        var operation = request.Send();
        Loading.zipDownloader = request;
        Loading.zipDownloading = true;
        Loading.ShowLoading(true, LoadingProgressType.DownloadingZip);
        RunUntil(() => operation.IsDone, "the zip arrives");
        // One more frame after completion lets the screen read the finished request.
        RunFrames(1);

        Assert.Equal(line + Status, Loading.Label1!.Text);
        Assert.Equal(1f, Bar);
        // The log line has the two figures the other way round: received first, then the announced
        // size.
        Assert.Equal("下载文件大小+++: 1MB/" + line.Split('/')[0], Log[^1]);
        Assert.Equal(chunked ? -1 : 1_572_864, Loading.totalBytes);

        // The flag is cleared before the reset; the finished request is still assigned, yet the
        // bar must stay at 0 on the next frame.
        Loading.zipDownloading = false;
        Loading.ResetProgressValue();
        RunFrames(1);
        Assert.Equal(0, Bar);
    }

    [Fact]
    public void Panel_mode_follows_the_panel_managers_progress()
    {
        // The entry component is needed here, since the panel manager exists only after start-up
        // has run for a frame.
        LoadScene(withMain: true);
        RunFrames(1);
        AppFacade.Instance.GetManager<ZelmorPanelManager>(ManagerName.Panel)!.panelProgress = 0.75f;
        Loading.ShowLoading(true, LoadingProgressType.Panel);
        RunFrames(1);

        Assert.Equal(0.75f, Bar);
        Assert.Equal(Status, Loading.Label1!.Text);
    }

    [Fact]
    public void A_tip_slides_in_converted_and_hides_its_time_after_the_last_call()
    {
        LoadScene(withMain: false);
        var tips = Loading.SystemTipsUI!;
        Loading.ShowMsgTips("جاري", 2);
        Assert.True(tips.ActiveSelf);
        Assert.Equal(UIPersianUtils.ToALBPersianWithMeta("جاري"), Label("SystemTipsUI/root/Label_Tips").Text);
        Assert.Equal(new Vector3(0, 420, 0), tips.Transform.LocalPosition);
        // The slide lasts 0.5 seconds, so 60 frames are more than enough to reach the end
        // position.
        RunFrames(60);
        Assert.Equal(new Vector3(0, 250, 0), tips.Transform.LocalPosition);

        // A second call restarts both the slide and the timer. Two seconds are about 120 frames:
        // the tip is still visible 115 frames after this call, which is 175 after the first one,
        // and hidden at 125.
        Loading.ShowMsgTips("Plain text", 2);
        Assert.Equal("Plain text", Label("SystemTipsUI/root/Label_Tips").Text);
        Assert.Equal(new Vector3(0, 420, 0), tips.Transform.LocalPosition);
        RunFrames(115);
        Assert.True(tips.ActiveSelf);
        RunFrames(10);
        Assert.False(tips.ActiveSelf);
    }

    [Fact]
    public void The_box_shows_converted_text_and_its_buttons_run_only_the_last_calls_actions_then_hide_it()
    {
        LoadScene(withMain: false);
        var ran = new List<string>();
        // These actions are replaced by the next call and must not run; only "ok 2" is recorded.
        Loading.ShowSystemBox("first", () => ran.Add("ok 1"), () => ran.Add("cancel 1"));
        Loading.ShowSystemBox("الشبكة غير طبيعية", () => ran.Add("ok 2"), null);
        var box = Loading.SystemBoxUI!;
        Assert.True(box.ActiveSelf);
        Assert.Equal(UIPersianUtils.ToALBPersianWithMeta("الشبكة غير طبيعية"), Label("SystemBoxUI/Label_System").Text);

        Click(box, "Grid/Button_OK");
        Assert.Equal(["ok 2"], ran);
        Assert.False(box.ActiveSelf);

        Loading.ShowSystemBox("again", () => throw new InvalidOperationException("action failed"), null);
        // The cancel action is null, so this click only hides the box.
        Click(box, "Grid/Button_Cancel");
        Assert.False(box.ActiveSelf);
        // The OK action is still held after the box was hidden, so it runs, and its exception ends
        // up in the log while the box stays hidden.
        Click(box, "Grid/Button_OK");
        Assert.Contains(LogOf(LogType.Exception), l => l.Contains("action failed"));
        Assert.False(box.ActiveSelf);

        Loading.InitSystemBox();
        Assert.False(box.ActiveSelf);
    }

    /// <summary>
    /// Calls the click handler directly with the button as its argument, so no input or hit test is
    /// involved and a button in a hidden box can be clicked too.
    /// </summary>
    private static void Click(Scenode box, string path) => Child(box, path).GetComponent<UIEventListener>()!.onClick!(Child(box, path));
}
