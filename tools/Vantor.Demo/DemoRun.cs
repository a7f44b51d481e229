using Vantor.Desktop;

namespace Vantor.Demo;

/// <summary>The demo beside the app: its shipped-content copy in the data folder and its development servers.</summary>
internal sealed class DemoRun(string? contentSource) : IAppEnvironment
{
    public string ShippedContentFolder(string dataFolder) => DemoEnvironment.StreamingFolder(dataFolder);

    public IDisposable Start() => DemoEnvironment.Start(contentSource);
}
