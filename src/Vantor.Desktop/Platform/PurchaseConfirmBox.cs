using System.Numerics;
using Vexal;
using Vexal.UI;
using static Vantor.Desktop.Platform.OverlayWidgets;

namespace Vantor.Desktop.Platform;

/// <summary>
/// A modal OK / Cancel box on its own UI root above every other: a dimmer covers the game and takes its
/// clicks while the box is shown. Built when asked, destroyed when answered.
/// </summary>
internal sealed class PurchaseConfirmBox : IPurchaseConfirmation
{
    public const string ObjectName = "TestStoreConfirmBox";
    // The colours of the shell's other boxes: a navy face in a gold frame, green OK, red Cancel.
    private static readonly Color Frame = new(0.96f, 0.74f, 0.31f, 1f);
    private static readonly Color Face = new(0.12f, 0.13f, 0.27f, 1f);
    private static readonly Color Header = new(0.18f, 0.12f, 0.35f, 1f);
    private static readonly Color OkFace = new(0.18f, 0.62f, 0.34f, 1f);
    private static readonly Color CancelFace = new(0.66f, 0.2f, 0.29f, 1f);
    private static readonly Vector2 ButtonSize = new(200, 64);

    private Scenode? _box;

    public bool IsOpen => _box != null;

    public void Ask(string question, Action onOk, Action onCancel)
    {
        if (IsOpen)
            throw new InvalidOperationException("A purchase confirmation is already shown; answer it first.");
        var (node, panel) = Overlay(ObjectName);
        Widget<UITexture>(panel, "Frame", Vector2.Zero, 568, 288, 1, Frame);
        Widget<UITexture>(panel, "Face", Vector2.Zero, 560, 280, 1, Face);
        Widget<UITexture>(panel, "Header", new Vector2(0, 120), 560, 40, 2, Header);
        Label(panel, "Label_Title", new Vector2(0, 120), 500, 36, 3, 22, "Test store").color = Frame;
        Label(panel, "Label_Question", new Vector2(0, 30), 500, 120, 2, 26, question);
        Button(panel, "Button_OK", new Vector2(-120, -85), ButtonSize, "OK", OkFace, () => Answer(onOk));
        Button(panel, "Button_Cancel", new Vector2(120, -85), ButtonSize, "Cancel", CancelFace, () => Answer(onCancel));
        _box = node;
    }

    private void Answer(Action action)
    {
        if (_box != null)
            EngineObject.Destroy(_box);
        _box = null;
        action();
    }
}
