/*
 * Checks NetworkPing through a Lua callback that appends each reported time to "pings", which
 * Reports counts. Each test sets the address and timing, calls SendPing and then runs frames in
 * step with real time, since replies come from the operating system. Most counts are checked as
 * ranges because that timing varies.
 */
using Vantor.Tests.luahost;
using Vexal;

namespace Vantor.Tests.net;

/// <summary>Real ICMP echo to loopback. The lost case pings the loopback broadcast address, which never answers and never leaves the machine.</summary>
public sealed class NetworkPingTests : LuaManagerTest
{
    private readonly NetworkPing _ping;

    public NetworkPingTests()
    {
        _ping = NetworkPing.Instance!;
        Manager.Lua!.SetGlobal("ping", _ping);
        Manager.Lua.DoString("pings = {} ping:SetPingFunction(function(ms) pings[#pings + 1] = ms end)");
    }

    [Fact]
    public void Each_reply_is_reported_and_the_next_ping_follows_after_the_delay()
    {
        _ping.mPingIP = "127.0.0.1";
        _ping.mPingDelayTime = 1;
        _ping.SendPing();
        RunPaced(seconds: 2.5);
        var reports = Reports();
        // With a delay of 1, pings start at about 0, 1 and 2 seconds, and a slow run may miss the
        // last.
        Assert.InRange(reports, 2, 3);
        Assert.InRange(_ping.mPingValue, 0, 50);
        Assert.DoesNotContain("Ping Error", Log);
    }

    [Fact]
    public void A_silent_address_logs_a_loss_every_wait_and_reports_nothing()
    {
        _ping.mPingIP = "127.255.255.255";
        _ping.mPingWaitTime = 5;
        _ping.SendPing();
        RunPaced(seconds: 2);
        Assert.InRange(Log.Count(l => l == "Ping Error"), 2, 4);
        Assert.Equal(0, Reports());
        Assert.Equal(30, _ping.mPingValue);
    }

    [Fact]
    public void After_stop_nothing_is_reported_and_a_new_start_measures_silently()
    {
        _ping.mPingIP = "127.0.0.1";
        _ping.mPingDelayTime = 1;
        _ping.SendPing();
        // Twelve frames are far shorter than the delay, so exactly one reply is reported before
        // the stop.
        RunPaced(seconds: 0.2);
        _ping.StopPing();
        Assert.Contains("StopPing", Log);
        int before = Reports();
        Assert.Equal(1, before);
        // No measured time can be -1, so a changed value proves that the new ping ran although
        // nothing was reported.
        _ping.mPingValue = -1;
        _ping.SendPing();
        RunPaced(seconds: 1.5);
        Assert.Equal(before, Reports());
        Assert.NotEqual(-1, _ping.mPingValue);
    }

    private int Reports() => (int)(double)Manager.Lua!.DoString("return #pings")[0]!;

    /// <summary>Frames at the simulated rate in real time, so that the echo has the time it would have.</summary>
    private void RunPaced(double seconds)
    {
        // For 2.5 seconds this runs 150 frames with at least 2.4 seconds of sleep.
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            Engine.Frame();
            Thread.Sleep(16);
        }
    }
}
