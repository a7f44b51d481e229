using Vantor.TestSupport;

namespace Vantor.Desktop.Tests.UpdateEndToEnd;

/// <summary>The app in a real window with a hall whose "LuaStart.Init" raises: the cause is logged with its file and line, and the player gets a box whose Quit ends the app.</summary>
[Collection(PointerInputCollection.Name)]
public sealed class BrokenHallWindowTests : IDisposable
{
    private readonly HallScenario _scenario = new();

    public void Dispose() => _scenario.Dispose();

    [WindowFact]
    public void A_hall_whose_start_raises_logs_the_error_with_its_file_line_and_stack_and_Quit_in_the_box_quits()
    {
        using var nginx = new NginxServer(_scenario.ContentRoot);
        _scenario.PublishHall(2, new Dictionary<string, string> { ["a.txt"] = "alpha" }, nginx.BaseUrl, init: "error('the hall is broken')");
        _scenario.Ship(nginx.BaseUrl, hallZip: null);

        using var app = _scenario.Start(headless: false);
        Assert.True(app.WaitForLine("大厅脚本启动失败", TimeSpan.FromSeconds(30)), app.Output);
        var lines = app.Lines;
        int failure = lines.ToList().FindIndex(l => l.Contains("大厅脚本启动失败", StringComparison.Ordinal));
        Assert.Contains("Logic/LuaStart:3: the hall is broken", lines[failure]);
        Assert.Matches(@"/lua/lua64/Logic/LuaStart\.luac?, line 3\)", lines[failure]);
        Assert.Contains(lines.Skip(failure + 1), l => l.Contains("stack traceback:", StringComparison.Ordinal));
        Thread.Sleep(1000);                          // the box is up and waits for the player
        Assert.False(app.HasExited);

        AppWindow.Click(app.Id, LoadingBox.CancelX, LoadingBox.CancelY);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.DoesNotContain(HallScenario.HallStartedLine, app.Output);
    }
}
