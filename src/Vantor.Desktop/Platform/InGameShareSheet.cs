using System.Numerics;
using Vexal;
using Vexal.UI;
using static Vantor.Desktop.Platform.OverlayWidgets;

namespace Vantor.Desktop.Platform;

/// <summary>
/// The desktop share sheet, drawn in the game over a dimmer: the share's title, text, link and picture,
/// a button per target and a close button. A target that takes the share counts as shared; closing the
/// sheet, or a target that fails, as not shared. A new share replaces a sheet still open (not shared).
/// </summary>
internal sealed class InGameShareSheet : IShareSheetPresenter
{
    public const string ObjectName = "ShareSheet";
    private static readonly Color Face = new(0.14f, 0.16f, 0.2f, 1f);
    private static readonly Color TargetFace = new(0.2f, 0.45f, 0.7f, 1f);
    private static readonly Color CloseFace = new(0.45f, 0.45f, 0.5f, 1f);
    private static readonly Vector2 TargetSize = new(180, 60);
    private static readonly IReadOnlyDictionary<string, string> Captions = new Dictionary<string, string>
    {
        [ShareTargets.Clipboard] = "Copy link",
        [ShareTargets.Pictures] = "Save picture",
        [ShareTargets.Mail] = "E-mail",
        [ShareTargets.WhatsApp] = "WhatsApp",
    };

    private const int PreviewHeight = 150;

    private Scenode? _sheet;
    private Action? _dismiss;

    public bool IsOpen => _sheet != null;

    /// <summary>Where each target button sits on the sheet (UI units from the screen's centre), for tests and layout.</summary>
    public static Vector2 TargetPosition(int index, int count) => new((index - (count - 1) / 2f) * (TargetSize.X + 10), -170);

    public static readonly Vector2 ClosePosition = new(330, 195);

    public void Present(NativeShare share, Action<ShareResult, string?> done)
    {
        _dismiss?.Invoke();
        var (node, panel) = Overlay(ObjectName);
        _sheet = node;
        var (picture, loaded) = Preview(share);
        bool answered = false;
        void Finish(ShareResult result, string? target)
        {
            if (answered)
                return;
            answered = true;
            if (ReferenceEquals(_sheet, node))
            {
                _sheet = null;
                _dismiss = null;
            }
            EngineObject.Destroy(node);
            if (loaded)
                EngineObject.Destroy(picture);
            done(result, target);
        }
        _dismiss = () => Finish(ShareResult.NotShared, null);

        Widget<UITexture>(panel, "Face", Vector2.Zero, 800, 480, 1, Face);
        Label(panel, "Label_Title", new Vector2(0, 195), 600, 44, 2, 30, share.Title);
        var text = Label(panel, "Label_Text", new Vector2(0, 130), 720, 70, 2, 22, share.Text);
        text.multiLine = true;
        var link = Label(panel, "Label_Link", new Vector2(0, 80), 720, 30, 2, 20, share.Url);
        link.color = new Color(0.55f, 0.8f, 1f, 1f);
        if (picture is not null)
        {
            float aspect = (float)picture.Width / Math.Max(1, picture.Height);
            int width = (int)Math.Clamp(PreviewHeight * aspect, 40, 700), height = (int)Math.Min(PreviewHeight, width / aspect);
            Widget<UITexture>(panel, "Texture_Picture", new Vector2(0, -40), width, height, 2, Color.White).mainTexture = picture;
        }
        var targets = ShareTargets.For(share);
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            Button(panel, "Button_" + target, TargetPosition(i, targets.Count), TargetSize, Captions[target], TargetFace, () => Finish(Send(target, share), target));
        }
        Button(panel, "Button_Close", ClosePosition, new Vector2(100, 44), "Close", CloseFace, () => Finish(ShareResult.NotShared, null));
    }

    private static ShareResult Send(string target, NativeShare share)
    {
        try
        {
            ShareTargets.Send(target, share);
            return ShareResult.Shared;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Share to {target} failed: {e.Message}. Check that the pictures folder ({PicturesFolder.Resolve()}) can be written.");
            return ShareResult.NotShared;
        }
    }

    /// <summary>The first attached picture to show on the sheet, or null; Loaded when the sheet read it from its file (and releases it).</summary>
    private static (Texture2D? Picture, bool Loaded) Preview(NativeShare share)
    {
        var file = share.Files.FirstOrDefault();
        if (file?.Picture is { } held)
            return (held, false);
        if (file?.FilePath is not { } path || !File.Exists(path))
            return (null, false);
        var loaded = new Texture2D(1, 1);
        if (loaded.LoadImage(File.ReadAllBytes(path)))
            return (loaded, true);
        EngineObject.Destroy(loaded);
        return (null, false);
    }
}
