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
    private static readonly Color Face = new(0.16f, 0.18f, 0.22f, 1f);
    private static readonly Color OkFace = new(0.2f, 0.55f, 0.3f, 1f);
    private static readonly Color CancelFace = new(0.45f, 0.45f, 0.5f, 1f);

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
        Widget<UITexture>(panel.Transform, "Face", Vector2.Zero, 560, 280, 1, Face);
        var text = Widget<UILabel>(panel.Transform, "Label_Question", new Vector2(0, 50), 500, 140, 2, Color.White);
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
