/*
 * Checks when tasks started on a component resume, and what ends them. Most routines come from
 * Steps, which writes "name@frame" before each wait and "name done@frame" after the last, so the
 * log shows the frame of each resumption. StartTask runs a routine up to its first wait at once,
 * which is why tasks started before any frame log frame 0. The log belongs to the test instance,
 * and xUnit makes a new one for each test.
 */
using System.Collections;

namespace Vexal.Tests.Core;

public sealed class TaskTests : EngineTest
{
    private readonly List<string> _log = [];

    private sealed class Host : Behaviour;

    /// <summary>
    /// Opens Finish to the test, so the test decides between which frames the operation ends.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Complete() => Finish();
    }

    private Host NewHost() => new Scenode("host").AddComponent<Host>();

    /// <summary>
    /// Two or more nulls arrive as an array of waits, but a single bare null would be taken as the
    /// array itself and break the loop. Callers that want one null wait therefore write
    /// (object?)null.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] waits)
    {
        foreach (var wait in waits)
        {
            _log.Add($"{name}@{Time.FrameCount}");
            yield return wait;
        }
        _log.Add($"{name} done@{Time.FrameCount}");
    }

    [Fact]
    public void Waits_resume_in_the_right_frame()
    {
        var host = NewHost();
        Engine.Frame();                                                     // frame 1
        host.StartTask(Steps("null", null, null));
        // Started in frame 1 at game time 0. Frame 6 begins at 0.083 s, still too early, and frame
        // 7 at 0.1 s.
        host.StartTask(Steps("seconds", new WaitForSeconds(0.09f)));
        // Frame 1 is already over when this starts, so the next end of a frame is that of frame 2.
        host.StartTask(Steps("end", WaitForEndOfFrame.Instance));
        RunFrames(8);                                                       // frames 2..9

        Assert.Equal(["null@1", "null@2", "null done@3"], _log.Where(e => e.StartsWith("null")));
        // frame n starts at game time (n - 1) / 60 s, past 0.09 s first at frame 7
        Assert.Equal(["seconds@1", "seconds done@7"], _log.Where(e => e.StartsWith("seconds")));
        Assert.Equal(["end@1", "end done@2"], _log.Where(e => e.StartsWith("end")));
    }

    [Fact]
    public void Realtime_waits_ignore_the_time_scale_and_scaled_waits_do_not()
    {
        var host = NewHost();
        Time.TimeScale = 0.5f;
        // Real time reaches 29/60 = 0.483 s in frame 30 and 0.5 s in frame 31, so the wait of 0.49
        // s ends in frame 31.
        host.StartTask(Steps("real", new WaitForSecondsRealtime(0.49f)));
        host.StartTask(Steps("scaled", new WaitForSeconds(0.49f)));
        RunFrames(31);
        Assert.Contains("real done@31", _log);
        Assert.DoesNotContain(_log, e => e.StartsWith("scaled done"));
        // At half scale, game time is 0.25 s in frame 31 and about 0.508 s in frame 62, so the
        // scaled wait ends within this second run.
        RunFrames(31);
        Assert.Contains(_log, e => e.StartsWith("scaled done"));
    }

    [Fact]
    public void A_task_can_wait_for_another_task_an_operation_a_nested_routine_and_a_fixed_step()
    {
        var host = NewHost();
        var operation = new ManualOperation();
        var inner = host.StartTask(Steps("inner", null, null));
        host.StartTask(Steps("outer", inner));
        host.StartTask(Steps("op", operation));
        // A yielded routine runs as part of the same task: child starts in frame 0 along with
        // nested, and nested goes on in the very frame in which child ends.
        host.StartTask(Steps("nested", Steps("child", (object?)null)));
        host.StartTask(Steps("fixed", WaitForFixedStep.Instance));
        RunFrames(4);
        Assert.Contains("outer done@2", _log);                               // inner ends in frame 2 and outer resumes in the same pass
        Assert.Equal(["child@0", "child done@1", "nested done@1"], _log.Where(e => e.StartsWith("child") || e.StartsWith("nested done")));
        Assert.Contains(_log, e => e.StartsWith("fixed done"));
        Assert.DoesNotContain(_log, e => e.StartsWith("op done"));

        // Completed between frames 4 and 5, so the waiting task resumes in frame 5.
        operation.Complete();
        Engine.Frame();
        Assert.Contains("op done@5", _log);
    }

    [Fact]
    public void Tasks_stop_by_request_on_deactivation_and_on_destruction()
    {
        var a = NewHost();
        var b = NewHost();
        var c = NewHost();
        var stopped = a.StartTask(Steps("stopped", null, null, null));
        a.StartTask(Steps("kept", null, null));
        b.StartTask(Steps("deactivated", null, null));
        c.StartTask(Steps("destroyed", null, null));
        // Stops one task while "kept", on the same host, runs on to its end in frame 2.
        a.StopTask(stopped);
        // Deactivation ends the task at once, so the log holds nothing for it after frame 0.
        b.Scenode.SetActive(false);
        EngineObject.Destroy(c.Scenode);
        RunFrames(4);

        Assert.True(stopped.IsFinished);
        Assert.Equal(["stopped@0"], _log.Where(e => e.StartsWith("stopped")));
        Assert.Contains("kept done@2", _log);
        Assert.Equal(["deactivated@0"], _log.Where(e => e.StartsWith("deactivated")));
        Assert.Equal(["destroyed@0", "destroyed@1"], _log.Where(e => e.StartsWith("destroyed")));   // resumed once more before the end-of-frame destroy
    }

    [Fact]
    public void An_error_ends_only_its_own_task_and_is_logged_with_its_stack()
    {
        var host = NewHost();
        string? logged = null;
        Application.LogMessageReceived += OnLog;
        try
        {
            host.StartTask(Failing());
            // Started after the failing task and due to resume in the same frame, so it shows that
            // the error does not cut the pass short.
            host.StartTask(Steps("other", null, null));
            RunFrames(3);
        }
        finally
        {
            Application.LogMessageReceived -= OnLog;
        }
        Assert.Contains("other done@2", _log);
        Assert.NotNull(logged);
        Assert.Contains("task failed", logged);
        Assert.Contains(nameof(Failing), logged);

        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Exception)
                logged = message + "\n" + stack;
        }
    }

    private static IEnumerator Failing()
    {
        // Without this wait the exception would be thrown during StartTask. With it, the throw
        // happens when the engine resumes the task in frame 1.
        yield return null;
        throw new InvalidOperationException("task failed");
    }

    [Fact]
    public void A_stopped_task_runs_the_finally_blocks_of_its_routines()
    {
        var host = NewHost();
        var task = host.StartTask(Guarded("outer", Guarded("inner", Steps("body", null, null))));
        RunFrames(1);
        // The body is still waiting, two routines deep. Stopping unwinds them from the inside out
        // within this call, so the inner block logs before the outer one and no further frame is
        // needed.
        host.StopTask(task);
        Assert.Equal(["inner cleaned", "outer cleaned"], _log.Where(e => e.EndsWith("cleaned")));
        Assert.DoesNotContain("body done@2", _log);
    }

    private IEnumerator Guarded(string name, IEnumerator inner)
    {
        try
        {
            yield return inner;
        }
        finally
        {
            _log.Add($"{name} cleaned");
        }
    }

    [Fact]
    public void Starting_a_task_on_an_inactive_object_is_refused()
    {
        var host = NewHost();
        host.Scenode.SetActive(false);
        // The cast makes this one null wait. The exception comes from StartTask itself and is not
        // put off to a frame.
        Assert.Throws<InvalidOperationException>(() => host.StartTask(Steps("x", (object?)null)));
    }
}
