/*
 * Checks frame time measurement in three layers: the rolling samples with their percentiles, the
 * per-phase timings of real frames, and the slow-frame warnings built on them. Slow frames are
 * made by a behaviour that really sleeps in Update. The warning tests pass the engine's timings to
 * a SlowFrameLog with a chosen clock value, so the reporting interval is tested without waiting.
 */
namespace Vexal.Tests.Core;

public sealed class FrameTimingTests : EngineTest
{
    private const string SlowFrameLine = "Slow frame:";

    private sealed class Sleeper : Behaviour
    {
        public int Milliseconds;

        protected override void Update()
        {
            if (Milliseconds > 0)
                Thread.Sleep(Milliseconds);
        }
    }

    [Fact]
    public void A_sleeping_update_shows_in_the_update_phase_and_the_phases_add_up_to_at_most_the_frame()
    {
        new Scenode("sleeper").AddComponent<Sleeper>().Milliseconds = 30;

        RunFrames(3);

        var timings = Engine.FrameTimings;
        // The sleep is 30 ms; the lower bound leaves room for timer inaccuracy and the upper one
        // for a busy machine.
        Assert.InRange(timings.Last(FramePhase.Update), 0.025, 5);
        Assert.Equal(FramePhase.Update, timings.LastBiggestPhase);
        Assert.Equal(FramePhase.Update, timings.BiggestPhase(50));
        var phases = Enum.GetValues<FramePhase>();
        Assert.All(phases, phase => Assert.True(timings.Last(phase) >= 0, $"{phase} is negative"));
        // The small allowance absorbs floating-point rounding in the sum.
        Assert.True(phases.Sum(timings.Last) <= timings.LastTotal + 1e-9,
            $"the phases add up to {phases.Sum(timings.Last)} s, more than the frame's {timings.LastTotal} s");
        Assert.InRange(timings.TotalPercentile(50), 0.025, 5);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(50, 50)]
    [InlineData(95, 95)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    public void A_percentile_is_the_nearest_ranked_value_of_the_series(double percent, double expected)
    {
        var samples = new RollingSamples(100);
        // Added from 100 down to 1, so a percentile read by insertion order instead of by rank
        // would come out wrong.
        foreach (var value in Enumerable.Range(1, 100).Reverse())
            samples.Add(value);

        Assert.Equal(expected, samples.Percentile(percent));
    }

    [Fact]
    public void The_rolling_window_holds_only_the_latest_values()
    {
        var samples = new RollingSamples(4);
        Assert.Equal(0, samples.Percentile(50));
        // With room for four, 100 and 200 are pushed out and 3, 4, 5, 6 remain; had either stayed,
        // the 100th percentile would not be 6.
        foreach (var value in new double[] { 100, 200, 3, 4, 5, 6 })
            samples.Add(value);

        Assert.Equal(4, samples.Count);
        Assert.Equal(3, samples.Percentile(0));
        Assert.Equal(6, samples.Percentile(100));
    }

    /// <summary>Runs one frame whose update sleeps <paramref name="milliseconds"/>, so it is the last frame the timings hold.</summary>
    private void RunFrameSleeping(int milliseconds)
    {
        var sleeper = new Scenode("sleeper").AddComponent<Sleeper>();
        // Runs two frames without a sleep, so the cost of creating the object does not fall in the
        // measured frame.
        RunFrames(2);
        sleeper.Milliseconds = milliseconds;
        RunFrames(1);
        sleeper.Milliseconds = 0;
    }

    [Theory]
    [InlineData(60, 0, 0)]    // a normal frame
    [InlineData(0, 70, 0)]    // no target when unlimited
    [InlineData(60, 70, 1)]
    public void One_warning_names_a_frame_over_three_times_its_target(int targetFrameRate, int sleepMilliseconds, int expectedLines)
    {
        // At 60 frames a second the target is 16.7 ms and the limit three times that, 50 ms, which
        // a 70 ms sleep exceeds.
        RunFrameSleeping(sleepMilliseconds);

        var lines = CaptureWarnings(() => new SlowFrameLog().Check(Engine.FrameTimings, targetFrameRate, now: 10));

        Assert.Equal(expectedLines, lines.Count(line => line.StartsWith(SlowFrameLine, StringComparison.Ordinal)));
        if (expectedLines > 0)
            Assert.Matches(@"^Slow frame: \d+\.\d ms against a target of 16\.7 ms; the biggest phase was Update at \d+\.\d ms\.$", lines.Single());
    }

    [Fact]
    public void Slow_frames_are_logged_at_most_once_a_second_with_a_count_of_the_ones_left_out()
    {
        RunFrameSleeping(70);
        var log = new SlowFrameLog();

        var lines = CaptureWarnings(() =>
        {
            // No frame runs in between, so each check sees the same slow frame. The one at 10.0 is
            // logged, 10.3 and 10.6 fall within the second after it, and 11.5 is logged with a
            // count of 2.
            foreach (var now in new[] { 10.0, 10.3, 10.6, 11.5 })
                log.Check(Engine.FrameTimings, 60, now);
        });

        Assert.Equal(2, lines.Count);
        Assert.DoesNotContain("more slow frames", lines[0]);
        Assert.EndsWith(" 2 more slow frames were not logged since the last report.", lines[1]);
    }

    [Fact]
    public void An_engine_on_simulated_time_has_no_real_time_target_and_logs_no_slow_frame()
    {
        // With this target a 70 ms frame would be over the limit in real time, so silence here
        // comes from the simulated clock.
        Engine.TargetFrameRate = 60;

        var lines = CaptureWarnings(() => RunFrameSleeping(70));

        Assert.DoesNotContain(lines, line => line.StartsWith(SlowFrameLine, StringComparison.Ordinal));
    }

    private static List<string> CaptureWarnings(Action run)
    {
        var lines = new List<string>();
        LogCallback capture = (message, _, type) => { if (type == LogType.Warning) lines.Add(message); };
        // The event is static and outlives the test, so the handler is removed even when the
        // action throws.
        Application.LogMessageReceived += capture;
        try
        {
            run();
        }
        finally
        {
            Application.LogMessageReceived -= capture;
        }
        return lines;
    }
}
