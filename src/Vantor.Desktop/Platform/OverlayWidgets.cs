using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Desktop.Platform;

/// <summary>
/// Builds the desktop's own boxes drawn over the game: a UI root above every other with a dimmer that
/// covers the game and takes its clicks, and plain widgets and buttons on it.
/// </summary>
internal static class OverlayWidgets
{
    public const int RootDepth = 10000;
    private static readonly Color Dimmer = new(0f, 0f, 0f, 0.6f);

    /// <summary>A new root object named <paramref name="name"/> and the panel to build the box on.</summary>
    public static (Scenode Root, Transform Panel) Overlay(string name)
    {
        var node = new Scenode(name);
        Scenode.KeepAcrossLoads(node);
        var root = node.AddComponent<UIRoot>();
        root.depth = RootDepth;
        if (UIEventSystem.Current == null)
            node.AddComponent<UIEventSystem>();
        var panel = Child(node.Transform, "Panel", Vector2.Zero).AddComponent<UIPanel>();
        panel.depth = RootDepth;
        Clickable(Widget<UITexture>(panel.Transform, "Dimmer", Vector2.Zero, 8000, 8000, 0, Dimmer));
        return (node, panel.Transform);
    }

    public static UILabel Label(Transform parent, string name, Vector2 position, int width, int height, int depth, int fontSize, string text)
    {
        var label = Widget<UILabel>(parent, name, position, width, height, depth, Color.White);
        label.fontSize = fontSize;
        label.Text = text;
        return label;
    }

    public static UITexture Button(Transform parent, string name, Vector2 position, Vector2 size, string caption, Color face, Action onClick)
    {
        var button = Widget<UITexture>(parent, name, position, (int)size.X, (int)size.Y, 2, face);
        Clickable(button).onClick = _ => onClick();
        Label(button.Transform, "Label", Vector2.Zero, (int)size.X, (int)size.Y, 3, 24, caption);
        return button;
    }

    public static UIEventListener Clickable(UIWidget widget)
    {
        widget.Scenode.AddComponent<UICollider>();
        return UIEventListener.Get(widget.Scenode);
    }

    public static T Widget<T>(Transform parent, string name, Vector2 position, int width, int height, int depth, Color color) where T : UIWidget, new()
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
