/*
 * Supplies a well-formed configuration document whose addresses all use port 1 of the loopback
 * host, with the update address also available alone for comparison.
 */
namespace Vantor.TestSupport;

/// <summary>Remote configuration documents for the tests.</summary>
public static class RemoteConfigs
{
    public const string UpdateServer = "http://127.0.0.1:1/content";

    /// <summary>
    /// With two dollar signs, single braces stay literal JSON and only the double-braced
    /// UpdateServer is filled in.
    /// </summary>
    public static readonly string Valid = $$"""
        {
          "code": 200, "msg": "ok",
          "data": {
            "APIServer": "http://127.0.0.1:1/api", "WebServer": "http://127.0.0.1:1/web",
            "UpdateServer": "{{UpdateServer}}", "ServiceSystem": "http://127.0.0.1:1/service",
            "Version": { "apkDownloadUrl": "http://127.0.0.1:1/app.apk", "apkVersion": 13, "appUpdate": true, "resourceVersion": 42 }
          }
        }
        """;
}
