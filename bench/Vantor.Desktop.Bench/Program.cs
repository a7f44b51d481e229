using Benchmarks;
using Vantor.Desktop.Bench;
using Vantor.Desktop.Tests.Demo;
using Vantor.Desktop.Tests.UpdateEndToEnd;

// The app as a user meets it, in a real window (run under xvfb-run -a -s "-screen 0 1280x720x24"):
// APP_DIR is a build's output folder (tools/Vantor.Demo/bin/Release/net10.0, with its demo content).
//   idle APP_DIR [ROUNDS]          CPU seconds per wall second with the demo lobby shown and nothing
//                                  moving, against the same with every frame drawn (--redraw-always)
//   start APP_DIR BASELINE_DIR [ROUNDS]
//                                  launch to the first frame and to the sign-in screen from an empty data
//                                  folder, against the build in BASELINE_DIR, alternating
const string Usage = "usage: Vantor.Desktop.Bench idle APP_DIR [ROUNDS] | start APP_DIR BASELINE_DIR [ROUNDS]";
if (args.Length < 2 || AppRun.FindDemo(args[1]) is null)
    return Fail();
var ours = Path.GetFullPath(args[1]);
XErrors.Tolerate();
var guest = TemplateLayout.ScreenPoint("hall/bundles/Frabels/Login.bundle/Login.frabel", "Frame/GuestButton");
(int R, int G, int B) gold = (0xF0, 0xB8, 0x50);
bool SignIn(WindowPicture p) => p.Count(guest.X - 100, guest.Y - 20, guest.X + 100, guest.Y + 20, gold) > 2000;
static bool NotBlack(WindowPicture p) => p.Count(0, 0, 1280, 720, (0, 0, 0)) < 1280 * 720 - 1000;

return args switch
{
    ["idle", _] => Idle(2),
    ["idle", _, var rounds] => Idle(int.Parse(rounds)),
    ["start", _, var baseline] => Start(baseline, 3),
    ["start", _, var baseline, var rounds] => Start(baseline, int.Parse(rounds)),
    _ => Fail(),
};

int Fail()
{
    Console.Error.WriteLine(Usage + "\n(APP_DIR and BASELINE_DIR must hold a built vantor-demo.dll, or in older builds vantor.dll)");
    return 2;
}

int Idle(int rounds)
{
    var skipping = new List<double>();
    var drawing = new List<double>();
    for (int round = 1; round <= rounds; round++)
    {
        skipping.Add(IdleCores());
        drawing.Add(IdleCores("--redraw-always"));
        Console.WriteLine($"round {round}: {skipping[^1]:F3} cores skipping unchanged frames, {drawing[^1]:F3} cores drawing every frame");
    }
    double ratio = skipping.Min() / drawing.Min();
    Console.WriteLine($"idle lobby: {skipping.Min():F3} CPU s per s against {drawing.Min():F3} with every frame drawn: ratio {ratio:F3} (target at most 0.1): {(ratio <= 0.1 ? "met" : "NOT met")}");
    return 0;
}

double IdleCores(params string[] extra)
{
    using var app = new AppRun(ours, extra);
    app.WaitForLine("hall scripts loaded");
    app.SecondsUntil(SignIn, "the sign-in screen");
    AppWindow.Click(app.Id, guest.X, guest.Y);
    app.WaitForLine("hall: lobby shown");
    Thread.Sleep(4000); // the tiles rise into place, then nothing moves
    double cpu = app.CpuSeconds(), wall = app.Watch.Elapsed.TotalSeconds;
    Thread.Sleep(8000);
    return (app.CpuSeconds() - cpu) / (app.Watch.Elapsed.TotalSeconds - wall);
}

int Start(string baselineDir, int rounds)
{
    var baseline = Path.GetFullPath(baselineDir);
    if (AppRun.FindDemo(baseline) is null)
    {
        Console.Error.WriteLine($"There is no vantor-demo.dll or vantor.dll in {baselineDir}: build the baseline's tools/Vantor.Demo (or, in older builds, src/Vantor.Desktop) first.");
        return 2;
    }
    var times = new Dictionary<string, (List<double> First, List<double> SignIn)> { [ours] = ([], []), [baseline] = ([], []) };
    for (int round = 0; round <= rounds; round++)
    {
        foreach (var build in new[] { baseline, ours })
        {
            using var app = new AppRun(build);
            double first = app.SecondsUntil(NotBlack, "a first frame");
            double signIn = app.SecondsUntil(SignIn, "the sign-in screen");
            if (round == 0)
                continue; // a warm-up run of each build: disk caches, and the start-up compilation profile
            times[build].First.Add(first);
            times[build].SignIn.Add(signIn);
            Console.WriteLine($"round {round}, {(build == ours ? "this build" : "baseline  ")}: first frame {first:F3} s, sign-in screen {signIn:F3} s");
        }
    }
    double firstRatio = Measure.Median(times[ours].First) / Measure.Median(times[baseline].First);
    double signInRatio = Measure.Median(times[ours].SignIn) / Measure.Median(times[baseline].SignIn);
    Console.WriteLine($"first frame: {Measure.Median(times[ours].First):F3} s against {Measure.Median(times[baseline].First):F3} s, ratio {firstRatio:F2}; sign-in screen: {Measure.Median(times[ours].SignIn):F3} s against {Measure.Median(times[baseline].SignIn):F3} s, ratio {signInRatio:F2} (target at most 0.6; first frame within 0.5 s)");
    return 0;
}
