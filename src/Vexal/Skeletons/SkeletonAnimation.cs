using System.Numerics;
using System.Runtime.CompilerServices;
using Vexal.UI;

namespace Vexal.Skeletons;

/// <summary>
/// A UI widget that shows an animated skeleton: it reads <see cref="skeletonJson"/> and its
/// <see cref="atlasText"/> with the atlas pages <see cref="atlasTextures"/> (assets from a bundle or the
/// packaged resources), plays <see cref="animationName"/> when it starts, steps its
/// <see cref="AnimationState"/> and poses the skeleton every frame, and draws region attachments as
/// quads and meshes as triangles. The skeleton's origin stands at the middle of the widget's bottom
/// edge; one skeleton unit is <see cref="skeletonScale"/> UI units.
/// </summary>
public sealed class SkeletonAnimation : UIWidget
{
    // Skeletons read once per JSON asset, shared by every widget showing it with the same atlas and pages.
    private static readonly ConditionalWeakTable<TextAsset, Loaded> s_loaded = new();

    public TextAsset? skeletonJson;
    public TextAsset? atlasText;
    public Texture2D[] atlasTextures = [];
    public string animationName = "";
    public bool loop = true;
    public string skinName = "";
    public float skeletonScale = 1;
    public float timeScale = 1;

    private Vector2[] _world = new Vector2[8];
    private Vector2[] _screen = new Vector2[8];

    /// <summary>The posed skeleton, once loaded.</summary>
    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public SkeletonData? SkeletonData => Skeleton?.Data;

    public bool IsValid => Skeleton is not null;

    /// <summary>Loads the skeleton from the fields now (it happens by itself when the widget starts); a fault is logged and leaves it empty.</summary>
    public void Initialize()
    {
        Skeleton = null;
        AnimationState = null;
        if (skeletonJson is not { IsAlive: true } json || atlasText is not { IsAlive: true } atlas)
        {
            Debug.LogError($"SkeletonAnimation on \"{Scenode.Name}\" needs a skeleton JSON and its atlas text; set skeletonJson and atlasText.");
            return;
        }
        try
        {
            if (!s_loaded.TryGetValue(json, out var loaded) || !loaded.Fits(atlas, atlasTextures))
            {
                loaded = new Loaded(atlas, [.. atlasTextures], Load(json, atlas, atlasTextures));
                s_loaded.AddOrUpdate(json, loaded);
            }
            var data = loaded.Data;
            Skeleton = new Skeleton(data);
            if (skinName.Length > 0)
                Skeleton.SetSkin(skinName);
            AnimationState = new AnimationState(data);
            if (animationName.Length > 0)
                AnimationState.SetAnimation(0, animationName, loop);
            Pose(0);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Debug.LogError($"SkeletonAnimation on \"{Scenode.Name}\": {e.Message}");
            Skeleton = null;
            AnimationState = null;
        }
    }

    /// <summary>Takes a skeleton from <paramref name="json"/> with its atlas and pages, and loads it.</summary>
    public void SetSkeleton(TextAsset json, TextAsset atlas, Texture2D[] textures)
    {
        skeletonJson = json;
        atlasText = atlas;
        atlasTextures = textures ?? [];
        Initialize();
    }

    /// <summary>Plays <paramref name="animation"/> on track 0 now (shorthand for the animation state's SetAnimation).</summary>
    public TrackEntry? PlayAnimation(string animation, bool loop) => AnimationState?.SetAnimation(0, animation, loop);

    private static SkeletonData Load(TextAsset json, TextAsset atlasText, Texture2D[] textures)
    {
        var atlas = SkeletonAtlas.Parse(atlasText.Text);
        atlas.AttachTextures(textures);
        return SkeletonJson.Read(json.Text, atlas, json.Name);
    }

    private sealed record Loaded(TextAsset Atlas, Texture2D[] Textures, SkeletonData Data)
    {
        public bool Fits(TextAsset atlas, Texture2D[] textures) => ReferenceEquals(Atlas, atlas) && Textures.SequenceEqual(textures);
    }

    protected override void Start()
    {
        if (Skeleton is null)
            Initialize();
    }

    protected override void Update() => Pose(Time.DeltaTime);

    private void Pose(float seconds)
    {
        if (Skeleton is null || AnimationState is null)
            return;
        AnimationState.Update(seconds * timeScale);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    protected internal override void OnDraw(in UIDrawContext context)
    {
        if (Skeleton is not { } skeleton)
            return;
        var r = LocalRect;
        var origin = new Vector2((r.X + r.Z) / 2, r.Y);
        var tint = context.Color * skeleton.Color;
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } attachment || attachment.Region.Texture is not { IsAlive: true } texture)
                continue;
            int n = attachment.VertexCount;
            if (_world.Length < n)
            {
                _world = new Vector2[n];
                _screen = new Vector2[n];
            }
            attachment.ComputeWorldVertices(slot, _world);
            for (int i = 0; i < n; i++)
                _screen[i] = context.Map(origin.X + _world[i].X * skeletonScale, origin.Y + _world[i].Y * skeletonScale);
            var color = tint * slot.Color * attachment.Color;
            if (color.A <= 0)
                continue;
            if (attachment is MeshAttachment mesh)
                context.Surface.DrawTriangles(texture, _screen.AsSpan(0, n), mesh.Uvs, mesh.Triangles, color);
            else
                context.Surface.DrawTexture(texture, new Quad(_screen[1], _screen[2], _screen[3], _screen[0]), attachment.Region.UvRect, color);
        }
    }
}
