using System.Globalization;
using System.Numerics;
using System.Text;
using Vexal;
using Vexal.Raylib.Drawing;
using Vexal.Raylib.Window;
using Vexal.Skeletons;
using Vexal.UI;
using static Benchmarks.FrameTiming;
using static Benchmarks.Measure;

// 50 skeletons of 30 bones and 20 region attachments, each animated (every bone keyed with Bézier
// curves), posed and drawn by SkeletonAnimation widgets every frame, against the same number of
// textured quads, recorded from one frame, sent straight to the window's canvas. Both run in one
// window, in alternating rounds. Run under xvfb-run -a -s "-screen 0 1280x720x24".
const int Skeletons = 50, Bones = 30, Attachments = 20, Rounds = 6, FramesPerRound = 150, Warmup = 120;

using var window = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, Title = "Skeleton bench", VSync = false, Audio = false, SkipUnchangedFrames = false });
using var engine = new Engine(new EngineOptions
{
    SimulatedFrameSeconds = 1 / 60.0,
    PersistentDataPath = Path.Combine(Path.GetTempPath(), "vexal-skeleton-bench"),
    Backend = window,
});

var page = new Texture2D(64, 64) { Name = "parts" };
var pixels = new Color32[64 * 64];
for (int i = 0; i < pixels.Length; i++)
    pixels[i] = new Color32((byte)(i % 64 * 4), (byte)(i / 64 * 4), 200, 255);
page.SetPixels32(pixels);
page.Apply();
var json = new TextAsset(SkeletonJsonText()) { Name = "bench" };
var atlas = new TextAsset("parts.png\nsize: 64, 64\n" + string.Concat(Enumerable.Range(0, 4).Select(i => $"part{i}\n  xy: {i % 2 * 32}, {i / 2 * 32}\n  size: 32, 32\n")));

var root = new Scenode("UI Root").AddComponent<UIRoot>();
for (int i = 0; i < Skeletons; i++)
{
    var node = new Scenode("Skeleton " + i);
    node.Transform.SetParent(root.Transform, false);
    node.Transform.LocalPosition = new Vector3(-560 + i % 10 * 124, -300 + i / 10 * 130, 0);
    var skeleton = node.AddComponent<SkeletonAnimation>();
    skeleton.width = skeleton.height = 120;
    skeleton.SetSkeleton(json, atlas, [page]);
    skeleton.AnimationState!.SetAnimation(0, "wave", true).TrackTime = i * 0.037f;
}
for (int i = 0; i < Warmup; i++)
    engine.Frame();

// One frame's quads, recorded from the widgets.
var recording = new RecordingSurface(1280, 720);
root.DrawLayer(recording);
var quads = recording.Calls.Where(c => c.Kind == DrawCallKind.Texture).ToArray();
if (quads.Length != Skeletons * Attachments)
    throw new InvalidOperationException($"The skeletons drew {quads.Length} quads, not {Skeletons * Attachments}.");
void Direct(Canvas canvas)
{
    foreach (var q in quads)
        canvas.DrawTexture(q.Texture!, q.Quad, q.Uv, q.Color);
}

var posed = new List<double>();
var direct = new List<double>();
for (int round = 0; round < Rounds; round++)
{
    root.Scenode.SetActive(true);
    posed.Add(MillisecondsPerFrame(engine, FramesPerRound));
    root.Scenode.SetActive(false);
    window.Drawing += Direct;
    direct.Add(MillisecondsPerFrame(engine, FramesPerRound));
    window.Drawing -= Direct;
}

double p = Median(posed), d = Median(direct);
Console.WriteLine($"{Skeletons} skeletons x {Bones} bones x {Attachments} attachments, {quads.Length} quads per frame");
Console.WriteLine($"posed skeletons {p,7:F3} ms/frame   (rounds: {string.Join(" ", posed.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"direct quads    {d,7:F3} ms/frame   (rounds: {string.Join(" ", direct.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"ratio {p / d:F2}x (target: at most 1.5x)");
return 0;

// Bones in five arms of six from a root (the root is the 30th); slots on the first 20 arm bones, each
// a 12×12 region; "wave" turns every bone with eased keys.
static string SkeletonJsonText()
{
    var s = new StringBuilder("{\"bones\":[{\"name\":\"b0\"}");
    for (int i = 1; i < Bones; i++)
    {
        int arm = (i - 1) / 6, link = (i - 1) % 6;
        string parent = link == 0 ? "b0" : "b" + (i - 1);
        float rotation = link == 0 ? arm * 72 : 10;
        s.Append(CultureInfo.InvariantCulture, $",{{\"name\":\"b{i}\",\"parent\":\"{parent}\",\"length\":9,\"x\":{(link == 0 ? 0 : 9)},\"rotation\":{rotation}}}");
    }
    s.Append("],\"slots\":[");
    s.Append(string.Join(",", Enumerable.Range(0, Attachments).Select(i => $"{{\"name\":\"s{i}\",\"bone\":\"b{i + 1}\",\"attachment\":\"part{i % 4}\"}}")));
    s.Append("],\"skins\":[{\"name\":\"default\",\"attachments\":{");
    s.Append(string.Join(",", Enumerable.Range(0, Attachments).Select(i => $"\"s{i}\":{{\"part{i % 4}\":{{\"x\":4,\"width\":12,\"height\":12}}}}")));
    s.Append("}}],\"animations\":{\"wave\":{\"bones\":{");
    s.Append(string.Join(",", Enumerable.Range(0, Bones).Select(i =>
        $"\"b{i}\":{{\"rotate\":[{{\"curve\":0.25,\"c3\":0.75}},{{\"time\":0.5,\"angle\":{(i % 2 == 0 ? 12 : -12)},\"curve\":0.25,\"c3\":0.75}},{{\"time\":1}}]}}")));
    s.Append("}}}}");
    return s.ToString();
}
