using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Vexal;
using Vexal.Raylib.Drawing;
using Vexal.Raylib.Window;
using Vexal.UI;
using Vexal.UI.Bench;
using static Benchmarks.FrameTiming;
using static Benchmarks.Measure;

// The packaged gallery, copied until it holds about 300 widgets, drawn by the UI toolkit each frame
// (layout, depth sorting, clipping, labels, tweens and animations included), against the stronger
// reference: the same frame's quads and glyphs as a precomputed vertex list handed to the window in
// the fewest calls, with no UI objects and no text layout. Also reported: the frame's draw calls
// replayed through the canvas's drawing calls. Every frame is drawn (no skipping of unchanged frames).
// All run in one window, in alternating rounds. Run under xvfb-run -a -s "-screen 0 1280x720x24".
const int Copies = 4, Rounds = 6, FramesPerRound = 150, Warmup = 60;

var repo = FindRepositoryRoot();
var resources = Path.Combine(repo, "src", "Vantor.Desktop", "Resources");
using var window = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, Title = "UI bench", VSync = false, Audio = false, SkipUnchangedFrames = false });
using var engine = new Engine(new EngineOptions
{
    SimulatedFrameSeconds = 1 / 60.0,
    PersistentDataPath = Path.Combine(Path.GetTempPath(), "vexal-ui-bench"),
    ResourcesPath = resources,
    Backend = window,
});

var root = BuildScaledGallery(Path.Combine(resources, "Scenes", "gallery.frabel"), Copies);
for (int i = 0; i < Warmup; i++)
    engine.Frame();
root.Layout(1280, 720);
int widgets = root.Panels.Sum(p => p.DrawnWidgets.Count);
int labels = root.Panels.Sum(p => p.DrawnWidgets.Count(w => w is UILabel));

// One frame's calls, recorded while the render pass draws them.
List<DrawCall>? recorded = null;
void Record(Canvas canvas)
{
    var tee = new TeeSurface(canvas);
    root.DrawLayer(tee);
    recorded = tee.Calls;
}
window.Drawing += Record;
engine.Frame();
window.Drawing -= Record;
var calls = recorded!;
engine.Frame();
var precomputed = new PrecomputedFrame(window.Canvas.Recording);

var toolkit = new List<double>();
var reference = new List<double>();
var direct = new List<double>();
void Direct(Canvas canvas) => TeeSurface.Replay(calls, canvas);
for (int round = 0; round < Rounds; round++)
{
    root.Scenode.SetActive(true);
    toolkit.Add(MillisecondsPerFrame(engine, FramesPerRound));
    root.Scenode.SetActive(false);
    window.Drawing += precomputed.Draw;
    reference.Add(MillisecondsPerFrame(engine, FramesPerRound));
    window.Drawing -= precomputed.Draw;
    window.Drawing += Direct;
    direct.Add(MillisecondsPerFrame(engine, FramesPerRound));
    window.Drawing -= Direct;
}
// The CPU side alone: recording the frame's drawing plus handing it to the GPU, before the GPU runs it.
root.Scenode.SetActive(true);
root.Enabled = false;
var cpuToolkit = new List<double>();
var cpuReference = new List<double>();
var watch = new Stopwatch();
void TimedToolkit(Canvas canvas)
{
    watch.Restart();
    root.DrawLayer(canvas);
    watch.Stop();
}
void TimedReference(Canvas canvas)
{
    watch.Restart();
    precomputed.Draw(canvas);
    watch.Stop();
}
double CpuPerFrame(Action<Canvas> draw)
{
    window.Drawing += draw;
    var samples = new List<double>();
    for (int i = 0; i < FramesPerRound; i++)
    {
        engine.Frame();
        samples.Add(watch.Elapsed.TotalMilliseconds + window.LastSubmitTime.TotalMilliseconds);
    }
    window.Drawing -= draw;
    return Median(samples);
}
for (int round = 0; round < Rounds; round++)
{
    cpuToolkit.Add(CpuPerFrame(TimedToolkit));
    cpuReference.Add(CpuPerFrame(TimedReference));
}
double ct = Median(cpuToolkit), cr = Median(cpuReference);

double t = Median(toolkit), r = Median(reference), d = Median(direct);
Console.WriteLine($"widgets {widgets} (labels {labels}), draw calls per frame {calls.Count} ({calls.Count(c => c.Kind == DrawCallKind.Text)} text runs), {precomputed.QuadCount} quads in {precomputed.RunCount} runs");
Console.WriteLine($"UI toolkit           {t,7:F3} ms/frame   (rounds: {string.Join(" ", toolkit.Select(v => v.ToString("F2")))})");
Console.WriteLine($"precomputed vertices {r,7:F3} ms/frame   (rounds: {string.Join(" ", reference.Select(v => v.ToString("F2")))})");
Console.WriteLine($"draw calls replayed  {d,7:F3} ms/frame   (rounds: {string.Join(" ", direct.Select(v => v.ToString("F2")))})");
Console.WriteLine($"ratio to the precomputed vertices {t / r:F2}x (target: at most 1.3x); to the replayed calls {t / d:F2}x");
Console.WriteLine($"CPU submit per frame (recording + hand-over to the GPU): UI toolkit {ct:F3} ms, precomputed vertices {cr:F3} ms");
return 0;

// The gallery's UI root with its children copied <paramref name="copies"/> times, each copy a little
// offset. The app's own showcase component is left out: the bench does not load the app.
static UIRoot BuildScaledGallery(string path, int copies)
{
    var scene = JsonNode.Parse(File.ReadAllText(path))!;
    var rootNode = scene["children"]![0]!;
    var components = rootNode["components"]!.AsArray();
    foreach (var c in components.Where(c => c!["type"]!.GetValue<string>() == "GalleryShowcase").ToArray())
        components.Remove(c);
    var template = TemplateReader.Read(scene.ToJsonString(), path, (name, type) => Resources.Load(name, type));
    var live = Scenode.Instantiate(template.Transform.GetChild(0).Scenode);
    var originals = live.Transform.Children.ToArray();
    for (int copy = 1; copy < copies; copy++)
    {
        foreach (var child in originals)
        {
            var clone = Scenode.Instantiate(child.Scenode, live.Transform);
            clone.Transform.LocalPosition += new Vector3(copy * 6, -copy * 6, 0);
        }
    }
    return live.GetComponent<UIRoot>()!;
}

static string FindRepositoryRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantor.slnx")))
                return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException($"Run the bench from inside the repository: Vantor.slnx was not found above {Environment.CurrentDirectory} or {AppContext.BaseDirectory}.");
}
