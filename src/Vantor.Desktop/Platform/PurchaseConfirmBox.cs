using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Desktop.Platform;

/// <summary>
/// A modal OK / Cancel box on its own UI root above every other: a dimmer covers the game and takes its
/// clicks while the box is shown. Built when asked, destroyed when answered.
/// </summary>
internal sealed class PurchaseConfirmBox : IPurchaseConfirmation
{
    public const string ObjectName = "TestStoreConfirmBox";
    public const int RootDepth = 10000;
    private static readonly Color Dimmer = new(0f, 0f, 0f, 0.6f);
    // The colours of the shell's other boxes: a navy face in a gold frame, green OK, red Cancel.
    private static readonly Color Frame = new(0.96f, 0.74f, 0.31f, 1f);
    private static readonly Color Face = new(0.12f, 0.13f, 0.27f, 1f);
    private static readonly Color Header = new(0.18f, 0.12f, 0.35f, 1f);
    private static readonly Color OkFace = new(0.18f, 0.62f, 0.34f, 1f);
    private static readonly Color CancelFace = new(0.66f, 0.2f, 0.29f, 1f);

    private Scenode? _box;

    public bool IsOpen => _box != null;

    public void Ask(string question, Action onOk, Action onCancel)
    {
        if (IsOpen)
            throw new InvalidOperationException("A purchase confirmation is already shown; answer it first.");
        var node = new Scenode(ObjectName);
        Scenode.KeepAcrossLoads(node);
        var root = node.AddComponent<UIRoot>();
        root.depth = RootDepth;
        if (UIEventSystem.Current == null)
            node.AddComponent<UIEventSystem>();
        var panel = Child(node.Transform, "Panel", Vector2.Zero).AddComponent<UIPanel>();
        panel.depth = RootDepth;

        Clickable(Widget<UITexture>(panel.Transform, "Dimmer", Vector2.Zero, 8000, 8000, 0, Dimmer));
        Widget<UITexture>(panel.Transform, "Frame", Vector2.Zero, 568, 288, 1, Frame);
        Widget<UITexture>(panel.Transform, "Face", Vector2.Zero, 560, 280, 1, Face);
        Widget<UITexture>(panel.Transform, "Header", new Vector2(0, 120), 560, 40, 2, Header);
        var title = Widget<UILabel>(panel.Transform, "Label_Title", new Vector2(0, 120), 500, 36, 3, Frame);
        title.fontSize = 22;
        title.Text = "Test store";
        var text = Widget<UILabel>(panel.Transform, "Label_Question", new Vector2(0, 30), 500, 120, 2, Color.White);
        text.fontSize = 26;
        text.Text = question;
        Button(panel.Transform, "Button_OK", new Vector2(-120, -85), "OK", OkFace, () => Answer(onOk));
        Button(panel.Transform, "Button_Cancel", new Vector2(120, -85), "Cancel", CancelFace, () => Answer(onCancel));
        _box = node;
    }

    private void Answer(Action action)
    {
        if (_box != null)
            EngineObject.Destroy(_box);
        _box = null;
        action();
    }

    private static void Button(Transform parent, string name, Vector2 position, string caption, Color face, Action onClick)
    {
        var button = Widget<UITexture>(parent, name, position, 200, 64, 2, face);
        Clickable(button).onClick = _ => onClick();
        var label = Widget<UILabel>(button.Transform, "Label", Vector2.Zero, 200, 64, 3, Color.White);
        label.fontSize = 24;
        label.Text = caption;
    }

    private static UIEventListener Clickable(UIWidget widget)
    {
        widget.Scenode.AddComponent<UICollider>();
        return UIEventListener.Get(widget.Scenode);
    }

    private static T Widget<T>(Transform parent, string name, Vector2 position, int width, int height, int depth, Color color) where T : UIWidget, new()
    {
        var widget = Child(parent, name, position).AddComponent<T>();
        widget.width = width;
        widget.height = height;
        widget.depth = depth;
        widget.color = color;
        return widget;
    }

    private static Scenode Child(Transform parent, string name, Vector2 position)
    {
        var node = new Scenode(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(position, 0);
        return node;
    }
}
