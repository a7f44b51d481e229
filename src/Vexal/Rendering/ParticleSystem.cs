using System.Numerics;

namespace Vexal;

/// <summary>
/// Emits particles from its object's position along its up axis (spread by <see cref="spreadAngle"/>),
/// moves them by their speed and gravity and lets them fade after <see cref="startLifetime"/>.
/// Playing steps it with the frame time; <see cref="Simulate"/> steps it by hand. A
/// <see cref="ParticleSystemRenderer"/> on the same object draws the particles.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 2f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    public Color startColor = Color.White;
    public float emissionRate = 10f;
    public int maxParticles = 1000;
    public float gravityModifier;
    public float spreadAngle = 25f;
    public int randomSeed = 1;

    private readonly List<Particle> _particles = [];
    private Random _random = new(1);
    private float _emitCarry;

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsStopped => !IsPlaying && !IsPaused;

    /// <summary>Seconds since the system (re)started its current cycle.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _particles.Count;

    internal IReadOnlyList<Particle> Particles => _particles;

    protected override void Awake()
    {
        _random = new Random(randomSeed);
        if (playOnAwake)
            Play();
    }

    public void Play()
    {
        if (IsStopped)
            Time = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        IsPaused = false;
        if (clear)
            Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Advances the system by <paramref name="seconds"/> (from a fresh start when <paramref name="restart"/>) and leaves it paused.</summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            Time = 0;
            _emitCarry = 0;
            _random = new Random(randomSeed);
        }
        IsPlaying = true;
        const float step = 1 / 60f;
        for (float left = seconds; left > 0; left -= step)
            Step(MathF.Min(step, left));
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _particles.Count < maxParticles; i++)
        {
            float spread = spreadAngle * MathF.PI / 180f;
            float tilt = (float)_random.NextDouble() * spread, turn = (float)_random.NextDouble() * MathF.Tau;
            var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * startSpeed,
                Lifetime = startLifetime,
                Size = startSize,
                Color = startColor,
            });
        }
    }

    protected override void Update()
    {
        if (IsPlaying || _particles.Count > 0)
            Step(Vexal.Time.DeltaTime);
    }

    private void Step(float dt)
    {
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!IsPlaying)
            return;
        Time += dt;
        if (Time > duration)
        {
            if (!loop)
            {
                IsPlaying = false;
                return;
            }
            Time -= duration;
        }
        _emitCarry += emissionRate * dt;
        int due = (int)_emitCarry;
        _emitCarry -= due;
        Emit(due);
    }
}
