using Vexal;

namespace Vantor;

/// <summary>Carries a render-queue offset on an object template for the renderers below it; it changes nothing itself.</summary>
public sealed class RenderQueueManager : Behaviour
{
    public int renderQueueOffset = 3;
    public Renderer[] renderers = [];
}
