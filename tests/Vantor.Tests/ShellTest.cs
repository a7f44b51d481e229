using System.Text;
using Vantor.TestSupport;
using Vexal;

namespace Vantor.Tests;

/// <summary>
/// A running engine (simulated 60 fps) with its own data, streaming-assets and packaged-resources
/// folders, the test deployment key, and the log collected. Leaves the process-wide shell state clean.
/// </summary>
public abstract class ShellTest : EngineTest
{
    public const string WavCode = PackageSource.Key;

    // Set up before the engine starts, so that what it logs on start is collected too.
    private readonly LogCapture _log = new();

    protected ShellTest()
        : base("vantor-test-", productName: "Vantor")
    {
        DeploymentSettings.Use(new DeploymentSettings { WavCode = WavCode });
        ResetAppConst();
    }

    /// <summary>The process-start values of the fields that discovery, start-up and scripts write.</summary>
    private static void ResetAppConst()
    {
        AppConst.UpdateURL = AppConst.ServiceURL = AppConst.HTTP_URL = AppConst.HTTPWebServerURL = AppConst.ApkDownloadUrl = "";
        AppConst.ServerVersionCode = 0;
        AppConst.NeedUpdate = false;
        AppConst.HallResVersionCode = 1;
        AppConst.IsNewVersionClearRes = false;
        AppConst.ScreenWidth = AppConst.ScreenHeight = 0;
        AppConst.Platform = 1;
        AppConst.PlatformIntPtrSize = 64;
    }

    protected string Root => DataDir;

    protected string ResourcesDir => Path.Combine(Root, "resources");

    protected IReadOnlyList<string> Log => _log.Messages;

    protected IReadOnlyList<string> LogOf(LogType type) => _log.Of(type);

    protected void ClearLog() => _log.Clear();

    protected override string WhatHappened => "Log:\n" + string.Join("\n", Log);

    /// <summary>Writes a packaged text resource (Resources/<paramref name="name"/>.txt).</summary>
    protected void WriteResource(string name, string text) => TestFiles.Write(ResourcesDir, name + ".txt", Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Packs game <paramref name="gameId"/> (version 1) from its sources (paths below the package's source folder,
    /// "bundles/Textures/Icon.png", say) into the content folder below the root, and unpacks its zip into the
    /// app's data folder as an update installs it.
    /// </summary>
    protected void InstallGame(int gameId, IReadOnlyDictionary<string, byte[]> sources)
    {
        var package = new ContentPacker(WavCode).Game(Path.Combine(Root, "content"), gameId, version: 1, sources);
        ZipUtil.UnzipFile(package.ZipPath, Util.DataPath);
    }

    /// <summary>Writes a file below the root and returns its full path.</summary>
    protected string WriteFile(string relativePath, byte[] content) => TestFiles.Write(Root, relativePath, content);

    public override void Dispose()
    {
        NotifacitionCenter.getInstance().removeAllObservers();
        base.Dispose();
        _log.Dispose();
        DeploymentSettings.Use(null);
    }
}
