/*
 * Loads a Vibrator and its profiles from a JSON template and checks its shaking one frame at a
 * time. MakeVibrator builds the object with a random source fixed at the top of its range, so a
 * drawn offset equals the current amplitude and can be compared with Envelope. Shakes then
 * advances the clock and collects the time and position of the frames in which a shake happened,
 * plus the frame in which the vibration ended. A test starts a level before calling Shakes, since
 * the loop stops as soon as is_vibrating is false.
 */
using System.Numerics;
using Vexal;

namespace Vantor.Tests.platform;

/// <summary>The shake on the engine's fixed 60 fps clock, frame by frame, with offsets drawn at the edge of the amplitude.</summary>
public sealed class VibratorTests : ShellTest
{
    private const float Frame = 1 / 60f;

    /// <summary>The profile table of a template: level 1 is (10 Hz, (4, 2), fade 0.5 / 0.5, 2 s), level 2 a short one.</summary>
    private const string Template = """
        {
          "name": "Shaker",
          "components": [
            { "type": "Vantor.VibrationParameter", "frequency": 10, "amplitude": [4, 2], "fade_in_time": 0.5, "fade_out_time": 0.5, "vibration_time": 2 },
            { "type": "Vantor.Vibrator", "parameters": [ { "$ref": "", "component": "Vantor.VibrationParameter" }, { "$ref": "Short", "component": "Vantor.VibrationParameter" } ] }
          ],
          "children": [
            { "name": "Short", "components": [ { "type": "Vantor.VibrationParameter", "frequency": 5, "amplitude": [1, 1], "fade_in_time": 0.1, "fade_out_time": 0.1, "vibration_time": 0.4 } ] }
          ]
        }
        """;

    /// <summary>Always the top of the range, so every offset is +amplitude on both axes.</summary>
    private sealed class EdgeRandom : Random
    {
        /// <summary>
        /// Random.NextDouble normally stays below 1.0; returning exactly 1.0 makes the expected
        /// offset the full amplitude, with no rounding allowance for the draw.
        /// </summary>
        public override double NextDouble() => 1.0;
    }

    /// <summary>
    /// The empty $ref names the template's root and "Short" its child, so the list order gives
    /// level 1 and level 2. The random source is replaced before the first frame runs.
    /// </summary>
    private Vibrator MakeVibrator()
    {
        var shaker = Scenode.Instantiate(TemplateReader.Read(Template, "shaker", (_, _) => null));
        var vibrator = shaker.GetComponent<Vibrator>()!;
        vibrator.random = new EdgeRandom();
        RunFrames(1);
        return vibrator;
    }

    /// <summary>The envelope of level 1 at t as a fraction of the amplitude.</summary>
    private static float Envelope(float t) => Math.Clamp(Math.Min(t / 0.5f, (2 - t) / 0.5f), 0, 1);

    /// <summary>
    /// Returns an entry for a frame that raised vibrate_count or ended the vibration. The last
    /// entry of a finished run is therefore the end frame, with the object back at rest, and not a
    /// drawn offset.
    /// </summary>
    private List<(float Time, Vector3 Position)> Shakes(Vibrator vibrator, int frames)
    {
        var shakes = new List<(float, Vector3)>();
        for (int i = 0; i < frames && vibrator.is_vibrating; i++)
        {
            int before = vibrator.vibrate_count;
            // Worked out before the frame runs, because time_count may be back at 0 once the
            // vibration is over.
            var time = vibrator.time_count + Frame;
            RunFrames(1);
            if (vibrator.is_vibrating && vibrator.vibrate_count == before)
                continue;
            shakes.Add((time, vibrator.Transform.LocalPosition));
        }
        return shakes;
    }

    [Fact]
    public void Level_one_rises_holds_and_falls_at_ten_shakes_a_second_and_rests_at_the_origin()
    {
        var vibrator = MakeVibrator();
        vibrator.StartVibration(1);
        var shakes = Shakes(vibrator, 200);

        // 10 Hz for 2 s gives shakes at 0.1 to 1.9, which is 19, and the end frame at 2.0 makes
        // 20.
        Assert.Equal(20, shakes.Count);
        for (int k = 0; k < shakes.Count; k++)
        {
            var (t, position) = shakes[k];
            // A shake falls on the first frame at or after its moment, so it may come up to one
            // frame late.
            Assert.InRange(t, 0.1f * (k + 1) - 1e-4f, 0.1f * (k + 1) + Frame + 1e-4f);
            // The end frame holds the origin instead of an envelope value; its position is checked
            // after the loop.
            if (k == shakes.Count - 1)
                break;
            Assert.Equal(4 * Envelope(t), position.X, 3);
            Assert.Equal(2 * Envelope(t), position.Y, 3);
            Assert.Equal(0, position.Z);
        }
        Assert.Equal(new Vector2(4, 2), vibrator.amplitude);
        Assert.False(vibrator.is_vibrating);
        Assert.Equal(Vector3.Zero, vibrator.Transform.LocalPosition);
        // Half a second more covers five periods, so a shake that went on after the end would
        // show.
        RunFrames(30);
        Assert.Equal(Vector3.Zero, vibrator.Transform.LocalPosition);
    }

    [Fact]
    public void Drawn_offsets_stay_inside_the_current_amplitude()
    {
        var vibrator = MakeVibrator();
        // A seeded source gives the same draws on each run, and its negative X values show that
        // offsets go both ways from the origin.
        vibrator.random = new Random(7);
        vibrator.StartVibration(1);
        var shakes = Shakes(vibrator, 200);
        Assert.All(shakes, s => Assert.True(Math.Abs(s.Position.X) <= 4 * Envelope(s.Time) + 1e-3f && Math.Abs(s.Position.Y) <= 2 * Envelope(s.Time) + 1e-3f, $"{s.Position} at {s.Time}"));
        Assert.Contains(shakes, s => s.Position.X < 0);
    }

    [Fact]
    public void Ending_at_one_second_fades_out_over_half_a_second()
    {
        var vibrator = MakeVibrator();
        vibrator.StartVibration(1);
        RunFrames(60);
        Assert.Equal(1f, vibrator.time_count, 4);
        float endCalled = vibrator.time_count;
        vibrator.EndVibration();
        var shakes = Shakes(vibrator, 200);

        Assert.True(shakes[^1].Time is > 1.5f - 1e-4f and < 1.5f + Frame + 1e-4f, $"ended at {shakes[^1].Time}, EndVibration at {endCalled}");
        // From full amplitude 4, a 0.5 s fade loses 8 per second: 0.25 s after the call X is 2.
        // The end frame is skipped because it is already at the origin.
        foreach (var (t, position) in shakes.SkipLast(1))
            Assert.Equal(4 - 8 * (t - endCalled), position.X, 3);
        Assert.False(vibrator.is_vibrating);
        Assert.Equal(Vector3.Zero, vibrator.Transform.LocalPosition);
    }

    [Fact]
    public void A_frame_longer_than_the_period_makes_one_shake_and_the_schedule_follows_the_count()
    {
        var vibrator = MakeVibrator();
        vibrator.StartVibration(1);
        // The next frame lands on 0.35, past the moments 0.1, 0.2 and 0.3. One shake is counted,
        // and next_moment becomes (1 + 1) * 0.1 = 0.2, which is already past, so the following
        // frame shakes again.
        vibrator.time_count = 0.35f - Frame;
        RunFrames(1);
        Assert.Equal(1, vibrator.vibrate_count);
        Assert.Equal(0.2f, vibrator.next_moment, 5);
        RunFrames(1);
        Assert.Equal(2, vibrator.vibrate_count);
        Assert.Equal(0.3f, vibrator.next_moment, 5);
    }

    [Fact]
    public void An_unknown_level_logs_and_shakes_with_the_loaded_profile()
    {
        var vibrator = MakeVibrator();
        // Loads the level 2 profile; stopping keeps its values, so the two failed lookups below
        // still have a profile to shake with.
        vibrator.StartVibration(2);
        vibrator.StopVibration();
        vibrator.StartVibration(0);
        vibrator.StartVibration(3);
        Assert.Equal(["参数不存在! 0", "参数不存在! 3"], LogOf(LogType.Error));
        Assert.True(vibrator.is_vibrating);
        Assert.Equal((5f, new Vector2(1, 1), 0.4f), (vibrator.frequency, vibrator.amplitude, vibrator.vibration_time));
        // 5 Hz for 0.4 s gives one shake at 0.2 and the end frame at 0.4.
        Assert.Equal(2, Shakes(vibrator, 100).Count);
    }

    [Fact]
    public void Stopping_returns_the_object_to_rest_at_once()
    {
        var vibrator = MakeVibrator();
        vibrator.StartVibration(1);
        // 40 frames are about 0.67 s, after the fade-in, so the object is away from the origin
        // when it is stopped.
        RunFrames(40);
        Assert.NotEqual(Vector3.Zero, vibrator.Transform.LocalPosition);
        vibrator.StopVibration();
        Assert.False(vibrator.is_vibrating);
        Assert.Equal((Vector3.Zero, 0f, 0), (vibrator.Transform.LocalPosition, vibrator.time_count, vibrator.vibrate_count));
    }

    [Fact]
    public void A_frequency_of_zero_at_start_is_reported()
    {
        var vibrator = new Scenode("Zero").AddComponent<Vibrator>();
        vibrator.frequency = 0;
        RunFrames(1);
        Assert.Contains("震动参数错误:震动频率不能为零!", LogOf(LogType.Error));
    }
}
