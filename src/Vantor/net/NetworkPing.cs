using System.Collections;
using System.Net.NetworkInformation;
using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// Measures the echo reply time of <see cref="mPingIP"/> again and again and passes each one, in
/// milliseconds, to the Lua function set with <see cref="SetPingFunction"/>: the next ping follows
/// <see cref="mPingDelayTime"/> seconds after a reply, at once after a loss.
/// </summary>
public sealed class NetworkPing : Singleton<NetworkPing>
{
    private const float PollSeconds = 0.1f;

    /// <summary>The address pinged; the deployment's by default.</summary>
    public string mPingIP = DeploymentSettings.Current.PingAddress;

    /// <summary>The last measured reply time in milliseconds.</summary>
    public int mPingValue = 30;

    /// <summary>How many 0.1-second polls a ping may take before it counts as lost.</summary>
    public int mPingWaitTime = 20;

    /// <summary>Seconds between a reply and the next ping.</summary>
    public int mPingDelayTime = 5;

    [NonSerializedState]
    public LuaFunction? mPingFinish;

    private FrameTask? _pingTask;

    public void SetPingFunction(LuaFunction? func) => mPingFinish = func;

    /// <summary>Starts pinging; a task already running goes on as well.</summary>
    public void SendPing() => _pingTask = StartTask(PingTask());

    public void StopPing()
    {
        Debug.Log("StopPing");
        if (_pingTask is not null)
            StopTask(_pingTask);
        _pingTask = null;
        mPingFinish?.Dispose();
        mPingFinish = null;
    }

    protected override void OnDestroy()
    {
        mPingFinish?.Dispose();
        mPingFinish = null;
    }

    private IEnumerator PingTask()
    {
        var ping = new Ping();
        var abandon = new CancellationTokenSource();
        // The platform's own limit lies beyond ours, so that a lost ping is always ours to call.
        var reply = ping.SendPingAsync(mPingIP, TimeSpan.FromSeconds((mPingWaitTime + 2) * PollSeconds), null, null, abandon.Token);
        int polls = 0;
        while (!Answered(reply))
        {
            yield return new WaitForSeconds(PollSeconds);
            polls++;
            if (polls > mPingWaitTime)
            {
                abandon.Cancel();
                Release(ping, abandon, reply);
                Debug.Log("Ping Error");
                _pingTask = StartTask(PingTask());
                yield break;
            }
        }
        mPingValue = (int)reply.Result.RoundtripTime;
        Release(ping, abandon, reply);
        mPingFinish?.Call(mPingValue);
        yield return new WaitForSeconds(mPingDelayTime);
        _pingTask = StartTask(PingTask());
    }

    /// <summary>Only an echo reply counts; a failed or unanswered request waits out its polls like a silent host.</summary>
    private static bool Answered(Task<PingReply> reply) =>
        reply.IsCompletedSuccessfully && reply.Result.Status == IPStatus.Success;

    private static void Release(Ping ping, CancellationTokenSource abandon, Task<PingReply> reply)
    {
        // The request ends on its own thread; dispose once it has, so nothing is torn down under it.
        reply.ContinueWith(done =>
        {
            _ = done.Exception;
            ping.Dispose();
            abandon.Dispose();
        }, TaskScheduler.Default);
    }
}
