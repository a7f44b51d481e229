using System.Globalization;
using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>
/// Shakes its scene object: at <see cref="frequency"/> shakes per second the local position jumps to a
/// random point within ± the current amplitude, which rises over the fade-in, holds, and falls over the
/// fade-out; at the end the object is back at (0, 0, 0). Shakes fall on the moments period, 2 × period,
/// ...; a frame longer than the period makes one shake. The profiles are <see cref="parameters"/>, level 1 first.
/// </summary>
public sealed class Vibrator : Behaviour
{
    public List<VibrationParameter> parameters = [];

    public bool is_vibrating;

    public float frequency = 1;
    public Vector2 amplitude;
    public float fade_in_time;
    public float fade_out_time;
    public float vibration_time;

    public float time_count;
    public int vibrate_count;
    public float period = 1;
    public float next_moment;
    public Vector2 amplitude_now;
    public Vector2 acc;
    public Vector2 dcc;

    /// <summary>Where the offsets are drawn from; replace for a repeatable shake.</summary>
    [NonSerializedState]
    public Random random = Random.Shared;

    protected override void Start()
    {
        if (frequency == 0)
            Debug.LogError("震动参数错误:震动频率不能为零!");
        else
            ResetData();
    }

    /// <summary>Loads profile <paramref name="level"/> (1-based; an unknown level keeps the loaded one) and starts shaking.</summary>
    public void StartVibration(int level)
    {
        LoadParameter(level);
        ResetData();
        is_vibrating = true;
    }

    /// <summary>Ends the shake after a fade-out from now.</summary>
    public void EndVibration() => vibration_time = time_count + fade_out_time;

    /// <summary>Ends the shake at once, with the object back at rest.</summary>
    public void StopVibration()
    {
        is_vibrating = false;
        ResetData();
    }

    public void ResetData()
    {
        time_count = 0;
        vibrate_count = 0;
        period = next_moment = 1 / frequency;
        amplitude_now = Vector2.Zero;
        Transform.LocalPosition = Vector3.Zero;
        acc = amplitude / fade_in_time;
        dcc = amplitude / fade_out_time;
    }

    protected override void Update()
    {
        if (!is_vibrating)
            return;
        time_count += Time.DeltaTime;
        if (time_count < next_moment)
            return;
        amplitude_now = AmplitudeAt(time_count);
        Transform.LocalPosition = new Vector3(Draw(amplitude_now.X), Draw(amplitude_now.Y), 0);
        vibrate_count++;
        next_moment = period * (vibrate_count + 1);
        if (time_count >= vibration_time)
        {
            is_vibrating = false;
            ResetData();
        }
    }

    private void LoadParameter(int level)
    {
        if (level < 1 || level > parameters.Count)
        {
            Debug.LogError("参数不存在! " + level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var profile = parameters[level - 1];
        frequency = profile.frequency;
        amplitude = profile.amplitude;
        fade_in_time = profile.fade_in_time;
        fade_out_time = profile.fade_out_time;
        vibration_time = profile.vibration_time;
    }

    private Vector2 AmplitudeAt(float t)
    {
        float holdEnd = vibration_time - fade_out_time;
        if (t <= fade_in_time)
            return acc * t;
        if (t <= holdEnd)
            return amplitude;
        if (t <= vibration_time)
            return amplitude - dcc * (t - holdEnd);
        return Vector2.Zero;
    }

    private float Draw(float half) => (float)(random.NextDouble() * 2 - 1) * half;
}
