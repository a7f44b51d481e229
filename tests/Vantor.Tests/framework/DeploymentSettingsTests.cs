/*
 * Checks that DeploymentSettings.Parse refuses unusable settings with a message that names the
 * cause, and that Current loads Deployment.json from the running engine's resource folder. The
 * first test hands over JSON directly and needs no engine; the second starts its own over a
 * temporary folder.
 */
using Vexal;

namespace Vantor.Tests.framework;

public sealed class DeploymentSettingsTests
{
    /// <summary>
    /// Most cases spoil one setting and leave a good wavCode, so the reason can only come from that
    /// setting. The code ending in "é" has the right length of 18 but is not pure ASCII. A picture
    /// limit is reported as a pair, with 8192 for the side that was not given.
    /// </summary>
    [Theory]
    [InlineData("""{ "wavCode": "short" }""", "18 ASCII letters")]
    [InlineData("""{ "wavCode": "eighteen chars ok!" }""", "18 ASCII letters")]   // spaces are neither letters nor punctuation
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Keé" }""", "18 ASCII letters")]
    [InlineData("""{ "wavCode": """, "not valid JSON")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "targetFrameRate": 0 }""", "\"targetFrameRate\" of 0")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "configRequestTimeoutSeconds": 0 }""", "\"configRequestTimeoutSeconds\" of 0")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "maxPictureWidth": 0 }""", "picture limit of 0×8192")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "maxPictureHeight": 70000 }""", "picture limit of 8192×70000")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "updateConnectTimeoutSeconds": 0 }""", "\"updateConnectTimeoutSeconds\" of 0")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "updateReadTimeoutSeconds": 3601 }""", "\"updateReadTimeoutSeconds\" of 3601")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "webViewScheme": "https" }""", "\"webViewScheme\" of \"https\"")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "webViewScheme": "my scheme" }""", "\"webViewScheme\" of \"my scheme\"")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "pushServiceUrl": "ftp://push.example" }""", "\"pushServiceUrl\" of \"ftp://push.example\"")]
    [InlineData("""{ "wavCode": "Vx!qT#zr.Lm&Wp?Ke%", "attributionCollectorUrl": "collector" }""", "\"attributionCollectorUrl\" of \"collector\"")]
    public void Bad_settings_are_refused_with_the_reason(string json, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => DeploymentSettings.Parse(json, "test"));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void The_settings_come_from_the_packaged_resource()
    {
        using var dir = new TempFolder("vantor-deploy-");
        File.WriteAllText(dir.Combine("Deployment.json"), """{ "wavCode": "Ab!cD#eF.gH&iJ?kL%" }""");
        // Nested inside the folder's scope, so the engine stops before its files are deleted.
        using (new Engine(new EngineOptions { PersistentDataPath = dir.Combine("data"), ResourcesPath = dir.Path }))
        {
            // Settings are held statically. Clearing them makes Current read this engine's
            // resource instead of returning what another test left.
            DeploymentSettings.Use(null);
            Assert.Equal("Ab!cD#eF.gH&iJ?kL%", DeploymentSettings.Current.WavCode);
            // The sound code of Mp3 must follow the deployment's wavCode.
            Assert.Equal("Ab!cD#eF.gH&iJ?kL%", Mp3Tools.Mp3.wavCode);
            // Download time-outs of the update path that a deployment does not set.
            Assert.Equal((10, 30), (DeploymentSettings.Current.UpdateConnectTimeoutSeconds, DeploymentSettings.Current.UpdateReadTimeoutSeconds));
        }
    }
}
