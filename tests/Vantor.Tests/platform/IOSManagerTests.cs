/*
 * Exercises the iOS manager taken from its static Instance: which app messages it keeps, how a
 * saved clip replaces an earlier one, and what the inert operations return. The tests set the
 * instance's public members directly, audioPath above all, and then read back its state, the files
 * under Root and the captured Log.
 */
namespace Vantor.Tests.platform;

public sealed class IOSManagerTests : ShellTest
{
    private static ZelmorIOSManager Ios => ZelmorIOSManager.Instance!;

    [Fact]
    public void An_app_message_mentioning_wx_is_ignored_and_any_other_is_kept()
    {
        Ios.IOSAppMsg("hello");
        // This text contains "wx", so msgFromWeb must still hold "hello" afterwards; the later
        // "bye" shows the filter does not block what follows.
        Ios.IOSAppMsg("wxpay://done");
        Assert.Equal("hello", Ios.msgFromWeb);
        Ios.IOSAppMsg("bye");
        Assert.Equal("bye", Ios.msgFromWeb);
        Assert.Contains("msgFromWeb=bye", Log);
    }

    [Fact]
    public void Saving_a_clip_twice_leaves_one_file_with_the_second_clip()
    {
        Ios.audioPath = Path.Combine(Root, "voice");
        Directory.CreateDirectory(Ios.audioPath);
        Ios.AudioRecordSave([1, 2, 3, 4], 3);
        // Same index, shorter clip: comparing with exactly [9] also catches bytes of the four-byte
        // clip left behind.
        Ios.AudioRecordSave([9], 3);
        Assert.Equal(["audio3.amr"], Directory.GetFiles(Ios.audioPath).Select(Path.GetFileName));
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(Ios.audioPath, "audio3.amr")));

        Ios.IOSAudioRecordResult(Path.Combine(Ios.audioPath, "audio3.amr"));
        Assert.Contains("音频文件=>1 个字节!", Log);
    }

    [Fact]
    public void Without_an_audio_folder_a_clip_is_refused_and_the_inert_operations_give_their_defaults()
    {
        Assert.Contains("audio folder is not set", Assert.Throws<InvalidOperationException>(() => Ios.AudioRecordSave([1], 1)).Message);
        Assert.False(Ios.AudioRecordPerssionCheck() || Ios.isWXAppInstalled() || Ios.isAppInstalled("x"));
        Assert.Equal(-1.0f, Ios.GetbatteryLevel());
        Assert.Equal(("", 1, 0.0), (Ios.GetClipData() + Ios.GetLbsAddress() + Ios.GetLaunchData(), Ios.GetAppVersion(), Ios.GetLongitude()));
    }
}
