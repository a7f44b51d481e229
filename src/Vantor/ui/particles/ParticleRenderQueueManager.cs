using Vexal;

namespace Vantor;

/// <summary>Pins the render queue of listed particle effects: after each frame's updates every listed object's material draws in its entry's queue.</summary>
public sealed class ParticleRenderQueueManager : Behaviour
{
    public List<ParticleRenderQueue> particleEffects = [];

    protected override void LateUpdate()
    {
        foreach (var entry in particleEffects)
        {
            if (entry.particleObject != null && entry.particleObject.GetComponent<Renderer>() is { SharedMaterial: not null } renderer)
                renderer.Material.RenderQueue = entry.renderQueue;
        }
    }
}

/// <summary>One particle effect of a <see cref="ParticleRenderQueueManager"/> and the queue it draws in.</summary>
public sealed class ParticleRenderQueue
{
    public Scenode? particleObject;
    public int renderQueue = 3100;
}
