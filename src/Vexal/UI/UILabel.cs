/*
 * Lays out a string in a widget's rectangle and draws it line by line. Process builds the layout
 * and caches it under a key made of its inputs, so fields can be set freely: the next call sees a
 * different key and rebuilds. OnDraw takes that layout, places each line by the alignment, and
 * draws effect, text and caret in that order. The size properties and MakePixelPerfect use the
 * same Process, which also writes the widget's width or height in the resizing overflow modes.
 */
using System.Numerics;

namespace Vexal.UI;

/// <summary>
/// Text in the widget's rectangle. The text is drawn as given (shaped and in visual order), in
/// <see cref="bitmapFont"/> when set, else in <see cref="font"/> (the surface's default faces when null,
/// which cover Latin, Arabic presentation forms and Chinese), <see cref="fontSize"/> UI units high, placed by <see cref="alignment"/>, wrapped
/// at the width when <see cref="multiLine"/>, and fitted by <see cref="overflow"/>. With
/// <see cref="supportEncoding"/> the text's markup sets colours ("[ff0000]red[-]").
/// </summary>
public sealed class UILabel : UIWidget
{
    [SerializeField] private string text = "";
    public Font? font;
    public BitmapFont? bitmapFont;
    public int fontSize = 20;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public UILabelOverflow overflow = UILabelOverflow.ShrinkContent;
    public bool multiLine = true;
    public bool supportEncoding = true;
    public int spacingY;
    public UILabelEffect effectStyle;
    public Color effectColor = Color.Black;
    public Vector2 effectDistance = Vector2.One;

    /// <summary>
    /// Shared by all labels and part of the layout key, so replacing it makes each label lay out
    /// again on its next use.
    /// </summary>
    private static IDrawSurface s_measurer = new RecordingSurface();
    private LabelLayout? _layout;
    private LabelLayoutKey _layoutKey;

    /// <summary>Where the caret sits in the visible text (-1: no caret), drawn in <see cref="CaretColor"/>.</summary>
    internal int CaretIndex = -1;
    internal Color CaretColor = Color.White;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The text without its markup.</summary>
    public string VisibleText => supportEncoding ? LabelMarkup.Strip(text) : text;

    /// <summary>The size the text takes at the last layout, in UI units.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            // Lays out again if an input has changed, so in the resizing modes reading this
            // property can change the widget's size.
            var layout = Process(CurrentScale());
            return new Vector2(layout.Width, layout.Height);
        }
    }

    /// <summary>The size the text is drawn at after shrinking, in UI units.</summary>
    public float FinalFontSize => Process(CurrentScale()).FontSize;

    /// <summary>Labels measure with the surface the UI last drew on (a text model before the first frame).</summary>
    internal static void UseMeasurer(IDrawSurface surface) => s_measurer = surface;

    /// <summary>
    /// Sizes the widget to its unwrapped text by running one layout as ResizeFreely, then puts the
    /// overflow mode back. The size stays, and a different restored mode no longer matches the
    /// cached key, so the next use lays out afresh.
    /// </summary>
    public override void MakePixelPerfect()
    {
        var saved = overflow;
        overflow = UILabelOverflow.ResizeFreely;
        Process(CurrentScale());
        overflow = saved;
    }

    private float CurrentScale()
    {
        if (LayoutFrame >= 0)
        {
            // The second matrix row is where one local unit along y lands on the screen, so its
            // length is pixels per UI unit: (0, -1.5) gives 1.5. Before the first layout, or at
            // zero scale, 1 is used instead.
            float k = new Vector2(ScreenMatrix.M21, ScreenMatrix.M22).Length();
            if (k > 0)
                return k;
        }
        return 1f;
    }

    private LabelLayout Process(float pixelScale)
    {
        if (_layout is not null && LayoutKey(pixelScale) == _layoutKey)
            return _layout;
        var (visible, colors) = LabelMarkup.Parse(text, supportEncoding);
        bool wrap = multiLine && overflow != UILabelOverflow.ResizeFreely;
        // ResizeFreely must not wrap, because there the width follows from the text and cannot
        // also limit it.
        float maxWidth = wrap ? width : float.PositiveInfinity;
        var face = TextFace.For(s_measurer, font, bitmapFont);
        var layout = LabelLayout.Build(visible, colors, Math.Max(1, fontSize), spacingY, maxWidth, face, pixelScale);
        switch (overflow)
        {
            case UILabelOverflow.ShrinkContent:
                // Steps down one unit at a time until the text fits, stopping at a quarter of the
                // font size but not below 4: size 20 tries 19 down to 5, size 10 tries 9 down to
                // 4. Text too large even then keeps the smallest size. Each step wraps again,
                // since smaller text breaks differently.
                for (float size = fontSize - 1; size >= Math.Max(4, fontSize / 4) && !Fits(layout); size--)
                    layout = LabelLayout.Build(visible, colors, size, spacingY, maxWidth, face, pixelScale);
                break;
            case UILabelOverflow.ClampContent:
                // Keeps only whole lines, and at least one: height 50 with line height 20 keeps 2.
                // The 0.01 stops rounding from losing a line that fits exactly.
                int keep = Math.Max(1, (int)MathF.Floor((height + 0.01f) / MathF.Max(1, layout.LineHeight)));
                if (layout.Lines.Count > keep)
                    layout.Lines.RemoveRange(keep, layout.Lines.Count - keep);
                break;
            case UILabelOverflow.ResizeFreely:
                width = Math.Max(MinSize, (int)MathF.Ceiling(layout.Width));
                height = Math.Max(MinSize, (int)MathF.Ceiling(layout.Height));
                break;
            case UILabelOverflow.ResizeHeight:
                height = Math.Max(MinSize, (int)MathF.Ceiling(layout.Height));
                break;
        }
        _layout = layout;
        // Taken again after the switch because the resizing modes change width and height; the key
        // from before would never match the new size.
        _layoutKey = LayoutKey(pixelScale);
        return layout;
    }

    /// <summary>
    /// Lists what the layout depends on. Alignment, colours and effects are absent because OnDraw
    /// reads them on each draw; a new field that affects line breaks or size must be added here.
    /// </summary>
    private LabelLayoutKey LayoutKey(float pixelScale) =>
        new(text, font, bitmapFont, fontSize, overflow, multiLine, supportEncoding, spacingY, width, height, pixelScale, s_measurer);

    /// <summary>
    /// The small tolerance keeps rounding from shrinking text that fits exactly.
    /// </summary>
    private bool Fits(LabelLayout layout) => layout.Height <= height + 0.01f && layout.Width <= width + 0.01f;

    protected internal override void OnDraw(in UIDrawContext context)
    {
        float k = context.PixelScale;
        if (k <= 0)
            return;
        var layout = Process(k);
        // Read after Process, which may have just resized the widget.
        var r = LocalRect;
        // Relies on the anchors being numbered row by row, three to a row, from the top left: 4
        // gives column 1, row 1, the centre.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float blockHeight = layout.Height;
        // Local y points up, so this is the upper edge of the text block and later lines subtract
        // from it. With a rectangle from 0 to 100 and a block 40 high, the middle row starts at
        // 70.
        float top = row switch { 0 => r.W, 1 => r.W - (height - blockHeight) / 2, _ => r.Y + blockHeight };
        float px = layout.FontSize * k;
        var surface = context.Surface;
        var face = TextFace.For(surface, font, bitmapFont);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float left = column switch { 0 => r.X, 1 => r.X + (width - line.Width) / 2, _ => r.Z - line.Width };
            var at = context.Map(left, top - i * layout.LineHeight);
            // Drawn before the line itself so that the text covers its shadow or outline.
            if (effectStyle != UILabelEffect.None)
                DrawEffect(surface, face, layout, i, at, px, k, context.Color.A);
            DrawLine(surface, face, layout, i, at, px, context.Color, colorRuns: true);
            // A caret at a line's end is drawn there only on the last line: with lines covering 0
            // to 5 and 5 to 9, index 5 shows once, at the start of the second.
            if (CaretIndex >= line.Start && CaretIndex <= line.Start + line.Length && (i == layout.Lines.Count - 1 || CaretIndex < line.Start + line.Length))
                DrawCaret(surface, face, layout, line, at, px);
        }
        if (layout.Lines.Count == 0 && CaretIndex >= 0)
            DrawCaret(surface, face, layout, new LabelLayout.Line(0, 0, 0), context.Map(r.X, r.W), px);
    }

    private void DrawEffect(IDrawSurface surface, TextFace face, LabelLayout layout, int line, Vector2 at, float px, float k, float alpha)
    {
        var shade = effectColor;
        shade.A *= alpha;
        // The distance is in UI units and is scaled to pixels here, so the effect grows with the
        // text.
        var d = effectDistance * k;
        if (effectStyle == UILabelEffect.Shadow)
        {
            DrawLine(surface, face, layout, line, at + new Vector2(d.X, d.Y), px, shade, colorRuns: false);
            return;
        }
        // The outline is four copies of the line, one shifted along each diagonal; they ignore
        // markup colours so that it has a single shade.
        foreach (var offset in new[] { new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y) })
            DrawLine(surface, face, layout, line, at + offset, px, shade, colorRuns: false);
    }

    private void DrawLine(IDrawSurface surface, TextFace face, LabelLayout layout, int index, Vector2 at, float px, Color color, bool colorRuns)
    {
        var line = layout.Lines[index];
        if (line.Length == 0)
            return;
        if (!colorRuns || !layout.HasColors)
        {
            face.Draw(surface, layout.LineText(index), at, px, color);
            return;
        }
        float x = at.X;
        foreach (var (run, runColor) in layout.Runs(line))
        {
            // A markup colour replaces the label's, but its alpha is multiplied by it, so coloured
            // runs fade along with the widget.
            var c = runColor is { } markup ? new Color(markup.R, markup.G, markup.B, markup.A * color.A) : color;
            face.Draw(surface, run, new Vector2(x, at.Y), px, c);
            // Each run starts where the measured width of the one before it ends.
            x += face.Width(run, px);
        }
    }

    private void DrawCaret(IDrawSurface surface, TextFace face, LabelLayout layout, LabelLayout.Line line, Vector2 at, float px)
    {
        // The caret's x is the width of the line's text before it; clamping keeps the substring
        // within the line.
        int count = Math.Clamp(CaretIndex - line.Start, 0, line.Length);
        float x = at.X + (count > 0 ? face.Width(layout.Text.Substring(line.Start, count), px) : 0);
        var metrics = face.Metrics(px);
        // The caret is a twelfth of the font's pixel size wide, 3 at 36 pixels, and at least one
        // pixel so that small text still shows it.
        surface.DrawRect(new Rect(x, at.Y, MathF.Max(1, px / 12), metrics.Ascent + metrics.Descent), CaretColor);
    }
}
