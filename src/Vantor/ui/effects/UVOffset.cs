using System.Numerics;
using Vexal;

namespace Vantor;

/// <summary>Scrolls the main texture of its object's material by (<see cref="USpeed"/>, <see cref="VSpeed"/>) per second, tiled <see cref="UCount"/> × <see cref="VCount"/> times.</summary>
public sealed class UVOffset : Behaviour
{
    public float USpeed = 1f;
    public float UCount = 1f;
    public float VSpeed = 1f;
    public float VCount = 1f;

    private Material? _material;

    protected override void Awake() => _material = GetComponent<Renderer>()?.Material;

    protected override void Update()
    {
        if (_material == null)
            return;
        float dt = Time.DeltaTime;
        _material.SetTextureOffset(Material.MainTextureName, _material.GetTextureOffset(Material.MainTextureName) + new Vector2(USpeed * dt, VSpeed * dt));
        _material.SetTextureScale(Material.MainTextureName, new Vector2(UCount, VCount));
    }
}
