using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// Scrolls the picture of the UI texture on its object: the texture's UV rectangle starts at
/// (offset time × <see cref="speedX"/>, offset time × <see cref="speedY"/>) and keeps the size it had
/// when the component started; the offset time grows by the frame time every frame.
/// </summary>
public sealed class UVTextureMove : Behaviour
{
    /// <summary>UV units per second along x.</summary>
    public float speedX;

    /// <summary>UV units per second along y.</summary>
    public float speedY;

    private UITexture? _texture;
    private float _width, _height;
    private float _offsetTime;

    protected override void Start()
    {
        _texture = GetComponent<UITexture>();
        if (_texture == null)
        {
            Debug.LogError("UITexture not exist!");
            return;
        }
        _width = _texture.uvRect.Width;
        _height = _texture.uvRect.Height;
    }

    protected override void Update()
    {
        _offsetTime += Time.DeltaTime;
        Apply();
    }

    /// <summary>Sets the offset time and moves the picture there at once.</summary>
    public void SetOffsetTime(float time)
    {
        _offsetTime = time;
        Apply();
    }

    public float GetOffsetTime() => _offsetTime;

    private void Apply()
    {
        if (_texture != null)
            _texture.uvRect = new Rect(_offsetTime * speedX, _offsetTime * speedY, _width, _height);
    }
}
