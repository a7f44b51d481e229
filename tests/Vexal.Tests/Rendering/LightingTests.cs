/*
 * Checks lighting and fog through the colour in which one white panel is drawn. The constructor
 * builds the camera and the panel and switches ambient light off; each test then adds lights or
 * changes RenderSettings and calls Drawn, which renders and returns the resulting colour. Because
 * the panel is white, the colour equals the light that reaches it, and the camera's distance of 10
 * units sets the amount of fog.
 */
using System.Numerics;
using Vexal.Tests.UI;

namespace Vexal.Tests.Rendering;

public sealed class LightingTests : UITest
{
    private readonly MeshRenderer _panel;

    public LightingTests()
    {
        var camera = new Scenode("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        // A unit square at the origin facing the camera, white, with a lit shader; no ambient light.
        var node = new Scenode("Panel");
        var mesh = new Mesh();
        mesh.AddQuad(new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0), new Rect(0, 0, 1, 1));
        node.AddComponent<MeshFilter>().mesh = mesh;
        _panel = node.AddComponent<MeshRenderer>();
        _panel.SharedMaterial = new Material(Shader.Find("Standard"));
        RenderSettings.AmbientLight = Color.Black;
    }

    /// <summary>
    /// Renders first, so that changes made since the last call take effect. The panel is the only
    /// object drawn, so the last call is its own.
    /// </summary>
    private Color Drawn()
    {
        RunFrames();
        return Surface.Calls.Last().Color;
    }

    /// <summary>
    /// With no rotation a light faces +z, which is towards the panel from the camera's side.
    /// </summary>
    private static Light NewLight(LightType type, Vector3 at, Vector3 facingEuler = default)
    {
        var light = new Scenode("Light").AddComponent<Light>();
        light.type = type;
        light.Transform.Position = at;
        light.Transform.LocalEulerAngles = facingEuler;
        return light;
    }

    /// <summary>
    /// At 8 the falloff is (1 - 0.64)² = 0.1296. The row at 12 guards the clamp: without it, (1 -
    /// 1.44)² would square back to 0.19 and light the panel beyond the range.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.5625f)]
    [InlineData(8f, 0.1296f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void A_point_light_falls_off_with_distance_to_nothing_at_its_range(float distance, float expected)
    {
        var light = NewLight(LightType.Point, new Vector3(0, 0, -distance));
        light.range = 10;
        light.color = new Color(1, 0.5f, 1);

        var c = Drawn();

        // (1 - (d / range)²)²: 1 at the light, 0.5625 at half its range, nothing at the range.
        Assert.Equal(expected, c.R, 3);
        // The light's green is 0.5, so the panel's green is half its red.
        Assert.Equal(expected * 0.5f, c.G, 3);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// Brightness is the cosine of the angle between the light and the panel's facing: cos 60° =
    /// 0.5. At 180° the cosine is -1 and must be cut off at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(180f, 0f)]
    public void A_directional_light_lights_by_the_angle_it_comes_from(float turnedDegrees, float expected)
    {
        var light = NewLight(LightType.Directional, Vector3.Zero, new Vector3(0, turnedDegrees, 0));
        light.intensity = 1;
        Assert.Equal(expected, Drawn().R, 3);
    }

    [Fact]
    public void A_spot_lights_only_within_its_cone_and_AmbientLight_adds_to_every_light()
    {
        // The range is left at its default. The expected 0.5625 is the falloff at half the range,
        // so it relies on that default being 10.
        var spot = NewLight(LightType.Spot, new Vector3(0, 0, -5));
        spot.spotAngle = 30;
        RenderSettings.AmbientLight = new Color(0.25f, 0.25f, 0.25f);
        Assert.Equal(0.25f + 0.5625f, Drawn().R, 3);

        // Aimed 40° away, past the cone's 15° half angle: only the ambient light is left.
        spot.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        Assert.Equal(0.25f, Drawn().R, 3);
    }

    [Fact]
    public void An_unlit_shader_ignores_lights_and_fog_blends_by_distance()
    {
        // The exact red below shows that neither the black ambient light nor the point light
        // changes an unlit colour.
        _panel.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = new Color(1, 0, 0) };
        NewLight(LightType.Point, new Vector3(0, 0, -1));
        Assert.Equal(new Color(1, 0, 0), Drawn());

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0, 0, 1);
        RenderSettings.FogStartDistance = 0;
        RenderSettings.FogEndDistance = 20;
        // Ten units in front of the camera, halfway into linear fog.
        Assert.Equal(new Color(0.5f, 0, 0.5f), Drawn());
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.1f;
        // Exponential fog keeps exp(-density * distance) of the colour: 0.1 * 10 = 1, so about
        // 0.37 of the red is left.
        Assert.Equal(MathF.Exp(-1), Drawn().R, 4);
    }
}
