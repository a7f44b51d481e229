using System.Numerics;
using Vexal;
using Vexal.UI;

namespace Vantor.Desktop.Gallery;

/// <summary>
/// Brings the gallery scene to life: holds two buttons in their hover and pressed looks, scrolls a
/// texture's UV rectangle, fills the progress bar over and over, opens a pop-up list, and draws an
/// immediate-mode label.
/// </summary>
public sealed class GalleryShowcase : GuiBehaviour
{
    public UIButton? hoverButton;
    public UIButton? pressedButton;
    public UITexture? movingTexture;
    public Vector2 uvSpeed = new(0.25f, 0.1f);
    public UIProgressBar? progressBar;
    public float progressSeconds = 6f;
    /// <summary>A pop-up list shown open, to show its items.</summary>
    public UIPopupList? openPopup;

    private bool _statesShown;
    private readonly GuiStyle _guiStyle = new() { FontSize = 18, TextColor = new Color(1f, 0.85f, 0.3f), Alignment = TextAnchor.UpperRight };

    protected override void Update()
    {
        if (!_statesShown)
        {
            // After every button's start, which shows the normal state.
            hoverButton?.SetState(UIButtonState.Hover, immediate: true);
            pressedButton?.SetState(UIButtonState.Pressed, immediate: true);
            openPopup?.Open();
            _statesShown = true;
        }
        if (movingTexture is { IsAlive: true } texture)
        {
            var uv = texture.uvRect;
            var step = uvSpeed * Time.DeltaTime;
            texture.uvRect = new Rect((uv.X + step.X) % 1f, (uv.Y + step.Y) % 1f, uv.Width, uv.Height);
        }
        if (progressBar is { IsAlive: true } bar && progressSeconds > 0)
            bar.Value = 0.15f + 0.85f * (float)(Time.CurrentTime % progressSeconds / progressSeconds);
    }

    protected override void OnGUI() =>
        Gui.Label(new Rect(Screen.Width - 420, 8, 410, 30), $"Immediate-mode GUI label · frame {Time.FrameCount}", _guiStyle);
}
