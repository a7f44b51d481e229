namespace Vexal.UI;

/// <summary>
/// A texture (its <see cref="uvRect"/> part, top-left origin) stretched over the widget's rectangle,
/// tinted by the widget's colour. Without a texture it fills the rectangle with the colour.
/// </summary>
public sealed class UITexture : UIWidget
{
    public Texture2D? mainTexture;
    public Rect uvRect = new(0, 0, 1, 1);
    [SerializeField] private string shaderName = "";

    public Texture2D? MainTexture
    {
        get => mainTexture;
        set => mainTexture = value;
    }

    public Rect UvRect
    {
        get => uvRect;
        set => uvRect = value;
    }

    /// <summary>The shader it draws with; null for the default one.</summary>
    public Shader? Shader
    {
        get => Shader.Find(shaderName) ?? Vexal.Shader.Default;
        set => shaderName = value?.Name ?? "";
    }

    public override void MakePixelPerfect()
    {
        if (mainTexture is not { IsAlive: true } texture)
            return;
        Width = (int)MathF.Round(texture.Width * MathF.Abs(uvRect.Width));
        Height = (int)MathF.Round(texture.Height * MathF.Abs(uvRect.Height));
    }

    protected internal override void OnDraw(in UIDrawContext context)
    {
        var r = LocalRect;
        if (mainTexture is { IsAlive: true } texture)
            context.Draw(texture, r.X, r.Y, r.Z, r.W, uvRect, context.Color);
        else if (mainTexture is null)
            context.Fill(r.X, r.Y, r.Z, r.W, context.Color);
        else
            RefuseDestroyedTexture();
    }

    /// <summary>A widget whose texture was destroyed draws nothing (not a plain quad in its colour); reported once per widget in debug builds.</summary>
    private void RefuseDestroyedTexture()
    {
#if DEBUG
        if (!_reportedDestroyedTexture)
        {
            _reportedDestroyedTexture = true;
            Debug.LogWarning($"UITexture \"{Scenode.Name}\" was drawn with a destroyed texture; it draws nothing. Free textures only after the widgets that show them are gone.");
        }
#endif
    }

#if DEBUG
    private bool _reportedDestroyedTexture;
#endif
}
