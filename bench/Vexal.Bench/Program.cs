using System.Diagnostics;
using Benchmarks;
using Vexal;
using Vexal.Bench;

// One engine frame of 10,000 components that take an update step, against a plain loop making
// 10,000 virtual calls with the same work, in two mixes: one component type, and four types taken
// in turn (the plain loop then really dispatches; with one type the JIT may inline its call).
const int Components = 10_000;
const int Rounds = 15;
const int FramesPerRound = 400;

Console.WriteLine($"{"mix",-12} {"engine frame",14} {"plain loop",12} {"ratio",7}");
foreach (int types in new[] { 1, 4 })
{
    var (frame, loop) = RunMix(types);
    Console.WriteLine($"{types + (types == 1 ? " type" : " types"),-12} {frame,11:F1} µs {loop,9:F1} µs {frame / loop,6:F2}x");
}
Console.WriteLine("target: at most 2x");
EmptyFrameAndLog();
return 0;

// An engine frame with nothing in it (no sound device, no source, headless), and the cost of a warning
// in the log (written to no console), against capturing the caller's stack with file information as
// warnings did before.
static void EmptyFrameAndLog()
{
    using var engine = new Engine(new EngineOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "vexal-bench-empty") });
    for (int i = 0; i < 20_000; i++)
        engine.Frame();
    double frame = Best(() => engine.Frame(), 20_000);
    Console.WriteLine($"empty engine frame: {frame:F2} µs");

    var console = Console.Error;
    Console.SetError(TextWriter.Null);
    try
    {
        for (int i = 0; i < 2_000; i++)
            Vexal.Debug.LogWarning("bench");
        // From 40 frames down, about as deep as the app's scripts and frame loop call from.
        double warning = Best(() => Deep(40, () => Vexal.Debug.LogWarning("bench")), 2_000);
        double withFiles = Best(() => Deep(40, () => _ = new StackTrace(2, true).GetFrames()), 2_000);
        console.WriteLine($"a logged warning: {warning:F2} µs; a stack capture with file information alone: {withFiles:F2} µs; ratio {warning / withFiles:F2}x");
    }
    finally
    {
        Console.SetError(console);
    }
}

[System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
static void Deep(int depth, Action action)
{
    if (depth == 0)
        action();
    else
        Deep(depth - 1, action);
}

// Microseconds per call of step, the best of five runs of count calls.
static double Best(Action step, int count) => Enumerable.Range(0, 5).Min(_ => Measure.SecondsPerCall(step, count)) * 1e6;

static (double Frame, double Loop) RunMix(int types)
{
    using var engine = new Engine(new EngineOptions
    {
        SimulatedFrameSeconds = 1 / 60.0,
        PersistentDataPath = Path.Combine(Path.GetTempPath(), "vexal-bench"),
    });
    var plain = new Worker[Components];
    for (int i = 0; i < Components; i++)
    {
        var node = new Scenode($"n{i}");
        switch (i % types)
        {
            case 0: node.AddComponent<CounterA>(); plain[i] = new WorkerA(); break;
            case 1: node.AddComponent<CounterB>(); plain[i] = new WorkerB(); break;
            case 2: node.AddComponent<CounterC>(); plain[i] = new WorkerC(); break;
            default: node.AddComponent<CounterD>(); plain[i] = new WorkerD(); break;
        }
    }

    double[] frameTimes = new double[Rounds], loopTimes = new double[Rounds];
    for (int round = -3; round < Rounds; round++)          // three warm-up rounds
    {
        double frame = Microseconds(engine.Frame);
        double loop = Microseconds(() =>
        {
            foreach (var worker in plain)
                worker.Step();
        });
        if (round >= 0)
        {
            frameTimes[round] = frame;
            loopTimes[round] = loop;
        }
    }
    return (Measure.Median(frameTimes), Measure.Median(loopTimes));
}

static double Microseconds(Action step) => Measure.SecondsPerCall(step, FramesPerRound) * 1e6;

namespace Vexal.Bench
{
    internal sealed class CounterA : Behaviour { public long Count; protected override void Update() => Count++; }
    internal sealed class CounterB : Behaviour { public long Count; protected override void Update() => Count += 2; }
    internal sealed class CounterC : Behaviour { public long Count; protected override void Update() => Count += 3; }
    internal sealed class CounterD : Behaviour { public long Count; protected override void Update() => Count += 4; }

    internal abstract class Worker
    {
        public abstract void Step();
    }

    internal sealed class WorkerA : Worker { public long Count; public override void Step() => Count++; }
    internal sealed class WorkerB : Worker { public long Count; public override void Step() => Count += 2; }
    internal sealed class WorkerC : Worker { public long Count; public override void Step() => Count += 3; }
    internal sealed class WorkerD : Worker { public long Count; public override void Step() => Count += 4; }
}
