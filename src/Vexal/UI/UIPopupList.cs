using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// A choice among <see cref="items"/>, each with a data value (<see cref="itemData"/>, by index). A
/// click on its object opens the list below it (on top of everything in its UI root); a click on an
/// item selects it, sets <see cref="textLabel"/> to it, runs <see cref="onChange"/> with the item and
/// its data, and closes the list. A click elsewhere closes it.
/// </summary>
public sealed class UIPopupList : Behaviour
{
    public List<string> items = [];
    public List<string> itemData = [];
    public UILabel? textLabel;
    public Font? font;
    public int fontSize = 20;
    public int itemHeight = 30;
    public Color backgroundColor = new(0.15f, 0.15f, 0.18f, 0.95f);
    public Color highlightColor = new(0.35f, 0.55f, 0.95f, 1f);
    public Color textColor = Color.White;
    public int listDepth = 1000;
    [SerializeField] private string value = "";

    /// <summary>Handlers called with the selected item and its data value.</summary>
    public readonly ChangeHandlers<(string Item, object? Data)> onChange = new();

    private Scenode? _list;
    private readonly List<UITexture> _highlights = [];

    /// <summary>The list whose handlers are running.</summary>
    public static UIPopupList? Current { get; private set; }

    public bool IsOpen => _list is { IsAlive: true };

    public string Value
    {
        get => value;
        set => Select(value, notify: true);
    }

    /// <summary>The data value of the selected item (null when it has none).</summary>
    public object? Data
    {
        get
        {
            int i = items.IndexOf(value);
            return i >= 0 && i < itemData.Count ? itemData[i] : null;
        }
    }

    public void AddItem(string item, string? data = null)
    {
        items.Add(item);
        while (itemData.Count < items.Count - 1)
            itemData.Add("");
        itemData.Add(data ?? "");
    }

    public void Clear()
    {
        items.Clear();
        itemData.Clear();
    }

    protected override void Start()
    {
        if (value.Length == 0 && items.Count > 0)
            value = items[0];
        ShowValue();
    }

    protected override void OnDisable() => Close();

    private void OnClick()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    private void OnSelect(bool selected)
    {
        // Focus moving to one of the list's own items keeps it open; the item's click closes it.
        if (!selected && IsOpen && !(UIEventSystem.SelectedObject is { } now && now.Transform.IsChildOf(_list!.Transform)))
            Close();
    }

    /// <summary>Opens the list below the popup.</summary>
    public void Open()
    {
        Close();
        var root = GetComponentInParent<UIRoot>();
        var widget = GetComponent<UIWidget>();
        if (root is null)
            return;
        var list = new Scenode($"{Name} List") { Layer = Scenode.Layer };
        list.Transform.SetParent(root.Transform, worldPositionStays: false);
        var panel = list.AddComponent<UIPanel>();
        panel.depth = listDepth;
        int w = widget?.width ?? 160;
        var r = widget?.LocalRect ?? new Vector4(-w / 2f, 0, w / 2f, 0);
        // The list's top-left sits at the popup's bottom-left, in root space.
        var corner = Transform.TransformPoint(new Vector3(r.X, r.Y, 0));
        list.Transform.LocalPosition = root.Transform.InverseTransformPoint(corner);
        list.Transform.LocalScale = Vector3.One;
        var background = list.AddComponent<UITexture>();
        background.pivot = UIPivot.TopLeft;
        background.width = w;
        background.height = Math.Max(2, itemHeight * items.Count);
        background.color = backgroundColor;
        _highlights.Clear();
        for (int i = 0; i < items.Count; i++)
            AddRow(list, i, w);
        _list = list;
    }

    private void AddRow(Scenode list, int index, int w)
    {
        var row = new Scenode($"Item {index}") { Layer = list.Layer };
        row.Transform.SetParent(list.Transform, worldPositionStays: false);
        row.Transform.LocalPosition = new Vector3(0, -index * itemHeight, 0);
        var highlight = row.AddComponent<UITexture>();
        highlight.pivot = UIPivot.TopLeft;
        highlight.width = w;
        highlight.height = itemHeight;
        highlight.depth = 1;
        highlight.color = highlightColor with { A = items[index] == value ? 0.6f : 0f };
        _highlights.Add(highlight);
        var textNode = new Scenode("Label") { Layer = list.Layer };
        textNode.Transform.SetParent(row.Transform, worldPositionStays: false);
        textNode.Transform.LocalPosition = new Vector3(6, 0, 0);
        var text = textNode.AddComponent<UILabel>();
        text.pivot = UIPivot.TopLeft;
        text.width = w - 12;
        text.height = itemHeight;
        text.depth = 2;
        text.alignment = TextAnchor.MiddleLeft;
        text.fontSize = fontSize;
        text.font = font;
        text.color = textColor;
        text.Text = items[index];
        row.AddComponent<UICollider>();
        var listener = UIEventListener.Get(row);
        string item = items[index];
        listener.onHover = (_, over) =>
        {
            if (highlight.IsAlive)
                highlight.Alpha = over ? 1f : item == value ? 0.6f : 0f;
        };
        listener.onClick = _ =>
        {
            Select(item, notify: true);
            Close();
        };
    }

    public void Close()
    {
        if (_list is { IsAlive: true } list)
            Destroy(list);
        _list = null;
        _highlights.Clear();
    }

    private void Select(string item, bool notify)
    {
        bool changed = item != value;
        value = item ?? "";
        ShowValue();
        if (!changed || !notify)
            return;
        var previous = Current;
        Current = this;
        try
        {
            onChange.Invoke((value, Data));
        }
        finally
        {
            Current = previous;
        }
    }

    private void ShowValue()
    {
        if (textLabel is { IsAlive: true } label)
            label.Text = value;
    }
}
