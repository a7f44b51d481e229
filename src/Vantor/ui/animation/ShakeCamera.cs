using Vexal;

namespace Vantor;

/// <summary>
/// Shakes a camera for 1.3 seconds after <see cref="SetShakeCamera"/>: 45 times a second its viewport
/// jumps to a random offset of −1 to +2 times the shake size, and it returns to the full screen at the end.
/// </summary>
public sealed class ShakeCamera : Behaviour
{
    private const float DefaultShakeTime = 1.3f, DefaultRate = 45f, DefaultFrameTimer = 0.02f, DefaultShakeSize = 0.0055f;

    private float _shakeTime = DefaultShakeTime;
    private float _rate = DefaultRate;
    private float _frameTimer = DefaultFrameTimer;
    private float _shakeSize = DefaultShakeSize;
    public Camera? cam;
    public bool isshakeCamera;

    /// <summary>Starts a shake of <see cref="cam"/> (or of the camera on this object when none is set).</summary>
    public void SetShakeCamera()
    {
        cam ??= GetComponent<Camera>();
        if (cam == null)
        {
            Debug.LogError($"ShakeCamera on \"{Scenode.Name}\" has no camera to shake: set cam or put it on a camera object.");
            return;
        }
        isshakeCamera = true;
    }

    protected override void Update()
    {
        if (!isshakeCamera || _shakeTime <= 0 || cam == null)
            return;
        _shakeTime -= Time.DeltaTime;
        if (_shakeTime <= 0)
        {
            cam.rect = new Rect(0, 0, 1, 1);
            isshakeCamera = false;
            _shakeTime = DefaultShakeTime;
            _rate = DefaultRate;
            _frameTimer = DefaultFrameTimer;
            _shakeSize = DefaultShakeSize;
            return;
        }
        _frameTimer += Time.DeltaTime;
        if (_frameTimer <= 1 / _rate)
            return;
        _frameTimer = 0;
        cam.rect = new Rect(_shakeSize * (3 * Random.Shared.NextSingle() - 1), _shakeSize * (3 * Random.Shared.NextSingle() - 1), 1, 1);
    }
}
