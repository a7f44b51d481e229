using System.Runtime.CompilerServices;

namespace Vexal;

/// <summary>Steps one engine's script tweens each frame, after the late updates and before rendering.</summary>
internal sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<Engine, TweenRunner> s_runners = new();

    private readonly Engine _engine;
    private readonly List<Tweener> _tweens = [];

    private TweenRunner(Engine engine)
    {
        _engine = engine;
        engine.LateUpdated += Step;
    }

    public static TweenRunner For(Engine engine) => s_runners.GetValue(engine, static e => new TweenRunner(e));

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    public T Add<T>(T tween) where T : Tweener
    {
        tween.CreatedFrame = _engine.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>The active tweens of <paramref name="target"/>: tweens of it, and of anything on the same scene object.</summary>
    public Tweener[] Of(object target)
    {
        var node = target switch
        {
            Scenode n => n,
            Component c => c.OwnerOrNull,
            _ => null,
        };
        return _tweens.Where(t => t.IsActive && t.Parent is null && (ReferenceEquals(t.Target, target) || (node is not null && ReferenceEquals(t.Node, node)))).ToArray();
    }

    private void Step()
    {
        var clock = _engine.Clock;
        // Tweens added by callbacks during this step wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || tween.Parent is not null)
                continue;
            if (tween.TargetGone)
            {
                tween.Kill();
                continue;
            }
            double seconds = tween.CreatedFrame == clock.FrameCount ? 0 : tween.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
            try
            {
                tween.Advance(seconds);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                tween.Kill();
            }
        }
        _tweens.RemoveAll(t => !t.IsActive || t.Parent is not null);
    }
}
