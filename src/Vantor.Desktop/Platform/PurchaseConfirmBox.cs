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
    private static readonly Color Face = new(0.16f, 0.18f, 0.22f, 1f);
    private static readonly Color OkFace = new(0.2f, 0.55f, 0.3f, 1f);
    private static readonly Color CancelFace = new(0.45f, 0.45f, 0.5f, 1f);
    private static readonly Vector2 ButtonSize = new(200, 64);

    private Scenode? _box;

    public bool IsOpen => _box != null;

    public void Ask(string question, Action onOk, Action onCancel)
    {
        if (IsOpen)
            throw new InvalidOperationException("A purchase confirmation is already shown; answer it first.");
        var (node, panel) = Overlay(ObjectName);
        Widget<UITexture>(panel, "Face", Vector2.Zero, 560, 280, 1, Face);
        Label(panel, "Label_Question", new Vector2(0, 50), 500, 140, 2, 26, question);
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
